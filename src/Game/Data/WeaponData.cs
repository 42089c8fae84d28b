using System.Text.Json.Serialization;
using Game.Memory;

namespace Game.Data;

/// <summary>One weapon of the "Weapon" table.</summary>
public class WeaponData : AbstractData
{
    public string chineseName = string.Empty;

    public string englishName = string.Empty;

    public string description = string.Empty;

    /// <summary>Density of the weapon's collider; the physics derives its mass from it.</summary>
    public float density;

    /// <summary>Picture name without the ".png" ending.</summary>
    public string sprite = string.Empty;

    /// <summary>The name in the language of the saved options, read anew each time.</summary>
    [JsonIgnore]
    public string Name => MemoryManager.Instance.optionMemory.Language.Pick(englishName, chineseName);
}
