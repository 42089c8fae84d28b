namespace TetherArena.Engine.UI;

/// <summary>
/// A running animation of one value over a duration, and its handle: chain
/// <see cref="OnComplete"/>, <see cref="SetEase"/> or <see cref="SetUnscaled"/> after starting it,
/// stop it with <see cref="Kill"/>.
/// </summary>
/// <remarks>
/// Lifecycle: started by <see cref="Float"/> or the extension methods of
/// <see cref="TweenExtensions"/>; updated by the <see cref="TweenRunner"/> every frame in the
/// input phase, from the next frame on; at the end the final value is set, then the completion
/// callbacks run. Tweens run on UNSCALED time by default, so interface animations keep moving
/// while the game is paused (TimeScale 0); <c>SetUnscaled(false)</c> follows game time. A tween
/// whose target component or object is destroyed stops silently.
/// </remarks>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly Component? _target;
    private Action? _onComplete;
    private float _elapsed;

    internal Tween(TweenRunner runner, float seconds, Action<float> apply, Component? target)
    {
        Runner = runner;
        Duration = MathF.Max(0f, seconds);
        _apply = apply;
        _target = target;
    }

    internal TweenRunner Runner { get; }

    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool Unscaled { get; private set; } = true;

    /// <summary>True from the start until it completes or is killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>The component the tween animates (null for a free-standing float).</summary>
    public Component? Target => _target;

    /// <summary>Animates from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Float(GameHost host, float from, float to, float seconds, Action<float> setter) =>
        host.Module<TweenRunner>().Start(seconds, t => setter(from + (to - from) * t), null);

    /// <summary>Adds a callback run once when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>True (the default) runs on real time; false on game time, which TimeScale pauses.</summary>
    public Tween SetUnscaled(bool unscaled)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and runs its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        Runner.Remove(this);
        if (complete)
        {
            _apply(1f);
            _onComplete?.Invoke();
        }
    }

    /// <summary>
    /// Sets a finished or killed tween back to how <see cref="TweenRunner.Start"/> makes a new one
    /// (no callbacks, default easing, real time, nothing elapsed), so a kept one serves again.
    /// </summary>
    internal void Reset(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        Ease = Ease.OutQuad;
        Unscaled = true;
        IsPlaying = true;
        _onComplete = null;
        _elapsed = 0f;
    }

    /// <summary>Advances by the frame's time; false once finished.</summary>
    internal bool Advance(float unscaledDelta, float scaledDelta)
    {
        if (!IsPlaying)
        {
            return false;
        }
        if (_target != null && !Component.Exists(_target))
        {
            IsPlaying = false;
            return false;
        }
        _elapsed += Unscaled ? unscaledDelta : scaledDelta;
        var t = Duration <= 0f ? 1f : Math.Clamp(_elapsed / Duration, 0f, 1f);
        _apply(Evaluate(Ease, t));
        if (t < 1f)
        {
            return true;
        }
        IsPlaying = false;
        _onComplete?.Invoke();
        return false;
    }

    /// <summary>The eased fraction for a time fraction.</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        _ => 1f - (1f - t) * (1f - t),
    };
}
