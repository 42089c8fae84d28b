namespace Game.Memory;

/// <summary>
/// The arena a player picks in the lobby for a custom match. <see cref="Normal"/> is the
/// battle's settings file as it stands; the others scale its map and counts (the battle's
/// <c>ArenaSizes</c>). Saved by name in the options record ("small", "large", "huge"; Normal, the
/// default, is not written; <see cref="ArenaSizeNames"/>), so it lives beside the records: the
/// saved options need nothing of the battle to read it.
/// </summary>
public enum ArenaSize
{
    Normal = 0,
    Small = 1,
    Large = 2,
    Huge = 3,
}
