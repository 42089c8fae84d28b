using System.Numerics;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Input;

/// <summary>
/// The on-screen stick: a pad with a dot that follows the finger. Its value runs from 0 at rest
/// to 1 on the pad's rim. In the FOLLOWING mode the pad jumps to where the finger lands inside
/// the touch area (the left third of the screen, lower two thirds).
/// </summary>
/// <remarks>
/// Lifecycle: the creation hook registers the scene's one joystick (and runs <see cref="Init"/>),
/// then records the rest positions and the radius; press, drag and release come from the interface.
/// </remarks>
public class JoyStick : MonoSingleton<JoyStick>, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public RectTransform? _pad;
    public RectTransform? _dot;
    public Image? _followingModeTouchArea;
    private RectTransform? _rectT;
    private JoyStickMode _stickMode;
    private MultiPlatformTouch _touch;
    private Vector2 _initDotPosition;
    private Vector2 _initPadPosition;
    private Vector2 _initTouchPosition;
    private float _radio;
    private Vector2 _joyStickVector2;
    private Vector3 _value;
    private Vector2 _value2D;
    private Vector2 _dotPosition;

    public JoyStickMode StickMode
    {
        get => _stickMode;
        set
        {
            _stickMode = value;
            if (_followingModeTouchArea != null)
            {
                _followingModeTouchArea.RaycastTarget = value != JoyStickMode.FIXED;
            }
        }
    }

    public float Radius => _radio;

    public Vector2 Value2D
    {
        get
        {
            var length = _joyStickVector2.Length();
            // A radius of 0 (no pad) leaves the stick at rest rather than dividing by zero.
            _value2D = length > 0 && _radio > 0 ? _joyStickVector2 / length * (length / _radio) : Vector2.Zero;
            return _value2D;
        }
    }

    public Vector3 Value
    {
        get
        {
            var v = Value2D;
            _value = new Vector3(v.X, 0, v.Y);
            return _value;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_dot != null)
        {
            _initDotPosition = new Vector2(_dot.LocalPosition.X, _dot.LocalPosition.Y);
        }
        if (_pad != null)
        {
            _initPadPosition = new Vector2(_pad.LocalPosition.X, _pad.LocalPosition.Y);
        }
        SetRadio();
    }

    public override void Init()
    {
        StickMode = JoyStickMode.FOLLOWING;
        _rectT = SceneObject.Transform as RectTransform;
        if (_rectT != null)
        {
            var input = Runtime.Host.Input;
            _rectT.OffsetMax = new Vector2(input.ScreenWidth / 3, input.ScreenHeight * 2 / 3);
        }
    }

    private void SetRadio()
    {
        if (_pad != null)
        {
            _radio = (_pad.OffsetMax.X - _pad.OffsetMin.X) * 0.5f;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _touch = TouchManager.Instance.GetFinger(eventData.PointerId);
        _initTouchPosition = _touch.position;
        if (_stickMode == JoyStickMode.FIXED)
        {
            OnDrag(eventData);
            return;
        }
        if (_rectT != null && _pad != null && _rectT.ScreenPointToLocal(_initTouchPosition, out var local))
        {
            _pad.LocalPosition = new Vector3(local.X, local.Y, 0);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        var p = _touch.position;
        if (_stickMode == JoyStickMode.FIXED)
        {
            if (_pad == null || !_pad.ScreenPointToLocal(p, out _dotPosition))
            {
                return;
            }
        }
        else
        {
            _dotPosition = _initDotPosition + p - _initTouchPosition;
        }
        _joyStickVector2 = _dotPosition - _initDotPosition;
        if (_joyStickVector2.Length() > _radio)
        {
            _joyStickVector2 = _joyStickVector2.Length() > 0 ? Vector2.Normalize(_joyStickVector2) * _radio : Vector2.Zero;
            SetDot(_joyStickVector2);
        }
        else
        {
            SetDot(_dotPosition);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        TouchManager.Instance.RemoveFinger(_touch);
        SetDot(_initDotPosition);
        _joyStickVector2 = Vector2.Zero;
        if (_stickMode != JoyStickMode.FIXED && _pad != null)
        {
            _pad.LocalPosition = new Vector3(_initPadPosition.X, _initPadPosition.Y, 0);
        }
    }

    private void SetDot(Vector2 local)
    {
        if (_dot != null)
        {
            _dot.LocalPosition = new Vector3(local.X, local.Y, 0);
        }
    }
}
