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
/// Everything the stick measures is in the units of the canvas it is drawn on, not in screen
/// pixels: the canvas scales the 1920×1080 layout to the window, so a pixel is a different
/// length at every window size. The touch area is therefore held by its anchors (a third of the
/// canvas's width, two thirds of its height, at any size and after any resize), and the finger's
/// slide is converted into the stick's own units before it is compared with the radius, so the
/// dot reaches the drawn rim exactly when the finger does.
/// </remarks>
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
        // The keys' and the pad's steering sits beside the stick from the start, whoever steers by it.
        if (GetComponent<KeyboardSteering>() == null)
        {
            SceneObject.AddComponent<KeyboardSteering>();
        }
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
            // Anchored to the lower-left third by two thirds of the canvas: in the canvas's own
            // units, and kept when the window is resized mid-match.
            _rectT.AnchorMin = Vector2.Zero;
            _rectT.AnchorMax = new Vector2(1f / 3f, 2f / 3f);
            _rectT.OffsetMin = Vector2.Zero;
            _rectT.OffsetMax = Vector2.Zero;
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
            _dotPosition = _initDotPosition + SlideInStickUnits(p);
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

    // The finger's movement since the press, in the stick's units: both screen points go
    // through the same conversion, so the canvas's scale (and any resize) is taken out.
    private Vector2 SlideInStickUnits(Vector2 screenPoint)
    {
        if (_rectT != null && _rectT.ScreenPointToLocal(screenPoint, out var now) && _rectT.ScreenPointToLocal(_initTouchPosition, out var start))
        {
            return now - start;
        }
        return screenPoint - _initTouchPosition;
    }

    private void SetDot(Vector2 local)
    {
        if (_dot != null)
        {
            _dot.LocalPosition = new Vector3(local.X, local.Y, 0);
        }
    }
}
