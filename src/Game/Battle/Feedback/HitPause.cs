using TetherArena.Engine;

namespace Game.Battle.Feedback;

/// <summary>
/// A short hit pause: game time all but stops for a few hundredths of a second of real time, so
/// a blow that involves the player lands with weight. It works through the clock's slow-motion
/// factor, apart from the time scale that pauses and dialogs hold, so neither undoes the other.
/// </summary>
public sealed class HitPause : Component
{
    /// <summary>Real seconds a pause lasts.</summary>
    public const float Seconds = 0.07f;

    /// <summary>The game's speed during the pause.</summary>
    public const float Scale = 0.05f;

    private float _left;

    public bool IsPausing => _left > 0f;

    public void Trigger()
    {
        _left = Seconds;
        Host.Time.SlowMotion = Scale;
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left -= Host.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Release();
        }
    }

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        _left = 0f;
        if (SceneObject.Host is { } host)
        {
            host.Time.SlowMotion = 1f;
        }
    }
}
