using TetherArena.Engine.Rendering;

namespace Game.Battle.Feedback;

/// <summary>
/// The colour of a fighter's label as the player sees the threat: red when its weapon would beat
/// the player's, green when the player's would beat it, white for equals. The level number on
/// the label says the same, so colour is never the only sign.
/// </summary>
public static class ThreatColors
{
    public static readonly Color Danger = new(1f, 0.42f, 0.38f);
    public static readonly Color Prey = new(0.5f, 1f, 0.5f);
    public static readonly Color Equal = Color.White;

    /// <summary>
    /// The colour for a fighter whose weapon has size <paramref name="theirs"/> against the
    /// player's <paramref name="players"/>. A clash beats the side whose weapon is not larger,
    /// so equal sizes beat both and show white.
    /// </summary>
    public static Color Of(float theirs, float players)
    {
        if (theirs > players)
        {
            return Danger;
        }
        return theirs < players ? Prey : Equal;
    }
}
