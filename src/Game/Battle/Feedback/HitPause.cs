using TetherArena.Engine;

namespace Game.Battle.Feedback;

/// <summary>
/// A short hit pause: game time all but stops for a few hundredths of a second of real time, so
/// a blow that involves the player lands with weight. It slows time rather than stopping it and
/// gives back normal speed only if nothing else changed the time scale meanwhile (a pause
/// screen that stops the game keeps it stopped).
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
        var time = Host.Time;
        if (_left <= 0f && time.TimeScale != 1f)
        {
            // Already slowed or stopped by something else: leave it alone.
            return;
        }
        _left = Seconds;
        time.TimeScale = Scale;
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
        if (Host.Time.TimeScale == Scale)
        {
            Host.Time.TimeScale = 1f;
        }
    }
}
