using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>Lets the waiting overlay's picture bob gently, so a long wait still looks alive.</summary>
/// <remarks>Lifecycle: remembers its resting place at start; moves on real time in every update while shown.</remarks>
public sealed class WaitingBob : Component
{
    public const float Height = 14;
    public const float Speed = 3.2f;

    private Vector2 _rest;
    private float _time;

    protected override void OnStart() => _rest = ((RectTransform)Transform).AnchoredPosition;

    protected override void OnUpdate()
    {
        _time += Host.Time.UnscaledDeltaTime;
        ((RectTransform)Transform).AnchoredPosition = _rest + new Vector2(0, MathF.Sin(_time * Speed) * Height);
    }
}
