namespace TetherArena.Engine.UI;

/// <summary>
/// Base of the controls: a target graphic tinted by the control's state (normal, hovered,
/// pressed, disabled) and an <see cref="Interactable"/> switch.
/// </summary>
/// <remarks>
/// Lifecycle: at creation the target graphic defaults to a graphic on the same object; the tint
/// follows every state change. A control that is not interactable (itself, or through a
/// <see cref="CanvasGroup"/>) still catches presses, so they do not reach what lies below, but
/// ignores them. Subclasses extend the pointer handlers and call the base first.
/// </remarks>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the control's state.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>The target graphic as an image (or null).</summary>
    public Image? Image
    {
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyTint();
        }
    }

    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    public bool IsSelected { get; private set; }

    /// <summary>Interactable, enabled, and not locked by a canvas group.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void OnCreate()
    {
        _targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnSelect(PointerEventData e) => IsSelected = true;

    public virtual void OnDeselect(PointerEventData e) => IsSelected = false;

    /// <summary>Lays the tint of the current state over the target graphic.</summary>
    protected void ApplyTint()
    {
        if (_targetGraphic == null)
        {
            return;
        }
        var interactable = _interactable && (SceneObject == null || CanvasGroup.AllowsInteraction(SceneObject));
        _targetGraphic.Tint = !interactable ? _colors.Disabled
            : IsPressed ? _colors.Pressed
            : IsHovered ? _colors.Highlighted
            : _colors.Normal;
    }
}
