namespace Game.Battle;

/// <summary>
/// The arena a player picks in the lobby for a custom match. <see cref="Normal"/> is the
/// battle's settings file as it stands; the others scale its map and counts (<see cref="ArenaSizes"/>).
/// Saved by name in the options record ("small", "large", "huge"; Normal, the default, is not written).
/// </summary>
public enum ArenaSize
{
    Normal = 0,
    Small = 1,
    Large = 2,
    Huge = 3,
}
