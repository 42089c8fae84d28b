using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// Lowers a control's face content (its caption, its icon) a few units while the control is
/// held down, so a press reads as a key going in, on top of the control's darker tint.
/// </summary>
/// <remarks>Lifecycle: remembers where the content rests at start; follows the press in every late update.</remarks>
public sealed class PressSink : Component
{
    public const float Depth = 5;

    private readonly List<(RectTransform Rect, Vector2 Resting)> _content = new();
    private Selectable? _control;
    private bool _sunk;

    protected override void OnStart()
    {
        _control = GetComponent<Selectable>();
        foreach (var child in SceneObject.Children)
        {
            if (child.Transform is RectTransform rect)
            {
                _content.Add((rect, rect.AnchoredPosition));
            }
        }
    }

    protected override void OnLateUpdate()
    {
        var sunk = _control != null && _control.IsPressed && _control.IsInteractable();
        if (sunk == _sunk)
        {
            return;
        }
        _sunk = sunk;
        foreach (var (rect, resting) in _content)
        {
            rect.AnchoredPosition = sunk ? resting - new Vector2(0, Depth) : resting;
        }
    }
}
