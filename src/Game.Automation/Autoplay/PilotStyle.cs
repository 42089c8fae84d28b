namespace Game.Autoplay;

/// <summary>Who the pilot plays the arena like.</summary>
public enum PilotStyle
{
    /// <summary>Sees the whole arena, reacts at once and steers exactly (<see cref="BattleTactics"/>).</summary>
    Skilled,

    /// <summary>A new player's limits: a quarter second to react, a rough thumb, only what is on screen (<see cref="NoviceTactics"/>).</summary>
    Novice,
}
