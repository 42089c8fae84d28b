namespace Game.Battle;

/// <summary>
/// The arena a player picks in the lobby for a custom match. <see cref="Normal"/> is the
/// battle's settings file as it stands; the others scale its map and counts (<see cref="ArenaSizes"/>).
/// Saved by name in the options record ("small", "normal", "large", "huge").
/// </summary>
public enum ArenaSize
{
    Small = 0,
    Normal = 1,
    Large = 2,
    Huge = 3,
}
