namespace TetherArena.Engine.Audio;

/// <summary>
/// Keeps the mix under full scale. The sound output sums its voices and clips where the sum
/// passes full scale, so the limiter adds up, each frame, the loudest sample every voice will
/// play in the next moment (its level times the clip's peak there): when that worst case passes
/// <see cref="Ceiling"/>, the voices are turned down together at once, and come back up slowly
/// (<see cref="ReleaseSeconds"/>). Sources that keep their level (music) are left alone while
/// they fit; the others share what room is left.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>The most the voices may add up to, 0 to 1 of full scale.</summary>
    public float Ceiling { get; set; } = 0.9f;

    /// <summary>Seconds a gain takes to come back from 0 to 1 once there is room again.</summary>
    public float ReleaseSeconds { get; set; } = 0.3f;

    /// <summary>How far ahead in each clip the peaks are looked for, in seconds.</summary>
    public float LookAheadSeconds { get; set; } = 0.1f;

    /// <summary>The gain of the sources that give way, 0 to 1.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The gain of the sources that keep their level (below 1 only when they alone pass the ceiling).</summary>
    public float KeptGain { get; private set; } = 1f;

    /// <summary>The worst-case sum before the limiter at the last update, for diagnostics.</summary>
    public float Demand { get; private set; }

    /// <summary>The lowest each gain went since the start, and the seconds either was below 1 (diagnostics).</summary>
    public float LowestGain { get; private set; } = 1f;

    public float LowestKeptGain { get; private set; } = 1f;

    public float SecondsLimited { get; private set; }

    public float SecondsRun { get; private set; }

    /// <summary>One line of the figures above, for the log at the end of a run.</summary>
    public string Summary() =>
        FormattableString.Invariant($"Output limiter: {SecondsLimited:0.0} s of {SecondsRun:0.0} s turned down; lowest gain {LowestGain:0.00} (music and other kept sounds {LowestKeptGain:0.00}).");

    /// <summary>
    /// Moves the gains toward what the demands allow: down at once, up by at most
    /// <paramref name="deltaTime"/> / <see cref="ReleaseSeconds"/>. True when a gain went down.
    /// </summary>
    public bool Update(float keptDemand, float otherDemand, float deltaTime)
    {
        Demand = keptDemand + otherDemand;
        var keptTarget = keptDemand > Ceiling ? Ceiling / keptDemand : 1f;
        var room = Math.Max(0f, Ceiling - keptDemand * keptTarget);
        var target = otherDemand > room ? room / otherDemand : 1f;
        var lowered = false;
        KeptGain = Move(KeptGain, keptTarget, deltaTime, ref lowered);
        Gain = Move(Gain, target, deltaTime, ref lowered);
        LowestGain = Math.Min(LowestGain, Gain);
        LowestKeptGain = Math.Min(LowestKeptGain, KeptGain);
        SecondsRun += deltaTime;
        if (Gain < 1f || KeptGain < 1f)
        {
            SecondsLimited += deltaTime;
        }
        return lowered;
    }

    private float Move(float gain, float target, float deltaTime, ref bool lowered)
    {
        if (target < gain)
        {
            lowered |= target < gain - 1e-4f;
            return target;
        }
        var step = ReleaseSeconds > 0f ? deltaTime / ReleaseSeconds : 1f;
        return Math.Min(target, gain + step);
    }
}
