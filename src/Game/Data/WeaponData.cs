using System.Text.Json.Serialization;
using Game.Memory;

namespace Game.Data;

/// <summary>One weapon of the "Weapon" table.</summary>
public class WeaponData : AbstractData
{
    public string chineseName = string.Empty;

    public string englishName = string.Empty;

    /// <summary>What the lobby says of the selected weapon, in English.</summary>
    public string description = string.Empty;

    /// <summary>The same in Simplified Chinese.</summary>
    public string chineseDescription = string.Empty;

    /// <summary>Density of the weapon's collider; the physics derives its mass from it.</summary>
    public float density;

    /// <summary>Picture name without the ".png" ending.</summary>
    public string sprite = string.Empty;

    /// <summary>The name in the language of the saved options, read anew each time.</summary>
    [JsonIgnore]
    public string Name => MemoryManager.Instance.optionMemory.Language.Pick(englishName, chineseName);

    /// <summary>The description in the language of the saved options (the English one where no Chinese is given).</summary>
    [JsonIgnore]
    public string Description => MemoryManager.Instance.optionMemory.Language.Pick(description, string.IsNullOrEmpty(chineseDescription) ? description : chineseDescription);
}
