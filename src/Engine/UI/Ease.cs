namespace TetherArena.Engine.UI;

/// <summary>Easing curves of a <see cref="Tween"/>; <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
}
