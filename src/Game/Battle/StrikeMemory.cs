namespace Game.Battle;

/// <summary>
/// Remembers when one weapon last struck each fighter, so that one touch counts as one strike.
/// </summary>
/// <remarks>
/// A weapon that strikes bounces back (its velocities are negated), and the hinge or the
/// owner's steering often carries it into the same body again a few steps later: the physics
/// then reports a new contact for what a player sees as the same hit. Measured in seeded
/// matches, such re-touches come 0.04 to 0.44 s after the strike and distinct hits of the same
/// pair rarely less than 0.9 s apart, hence the default window. Both sides of a strike (the
/// weapon's gain and the struck fighter's loss) ask the same memory; the first to ask in a step
/// records the strike, the other then sees the same step and agrees.
/// </remarks>
public sealed class StrikeMemory
{
    /// <summary>Seconds after a strike during which the same weapon touching the same fighter is no new strike.</summary>
    public const float DefaultRepeatTime = 0.6f;

    private readonly Dictionary<Role, (long Step, double Time)> _last = new();

    public float RepeatTime { get; set; } = DefaultRepeatTime;

    /// <summary>
    /// Whether a contact that begins now between the weapon and <paramref name="struck"/> is a
    /// strike (recording it when it is one); false for a re-touch inside the window.
    /// </summary>
    public bool Admit(Role struck, long step, double time)
    {
        if (_last.TryGetValue(struck, out var last))
        {
            if (last.Step == step)
            {
                return true;
            }
            if (time - last.Time < RepeatTime)
            {
                return false;
            }
        }
        _last[struck] = (step, time);
        return true;
    }
}
