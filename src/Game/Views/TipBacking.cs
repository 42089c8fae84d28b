using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// A dark plate under one tip, so the tip reads over any screen: it stands where its tip
/// stands, as wide as the tip's text plus a margin, and fades with it.
/// </summary>
/// <remarks>Lifecycle: follows its tip in every late update, after the tip's tweens moved it.</remarks>
public sealed class TipBacking : Component
{
    public const float MaxAlpha = 0.75f;
    public const float Margin = 90;

    internal Text _text = null!;
    internal Image _image = null!;

    protected override void OnLateUpdate() => Follow();

    internal void Follow()
    {
        var source = _text.RectTransform;
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = source.AnchoredPosition;
        var width = MathF.Min(_text.PreferredWidth, source.SizeDelta.X) + Margin;
        rect.SizeDelta = new Vector2(_text.Value.Length == 0 ? 0 : width, source.SizeDelta.Y + 10);
        _image.Alpha = _text.Color.A * MaxAlpha;
    }
}
