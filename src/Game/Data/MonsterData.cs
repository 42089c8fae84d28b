namespace Game.Data;

/// <summary>
/// One monster kind of the "Monster" table. A spawned monster draws one rate in [0, 1] for both
/// its scale and its hit points, between the smallest and largest of each.
/// </summary>
public class MonsterData : AbstractData
{
    public string name = string.Empty;

    public string description = string.Empty;

    public float maxVolume;

    public float minVolume;

    public int maxHP;

    /// <summary>Smallest hit points; unlike <see cref="maxHP"/> it may carry a fraction.</summary>
    public float minHP;

    /// <summary>Picture name without the ".png" ending.</summary>
    public string sprite = string.Empty;
}
