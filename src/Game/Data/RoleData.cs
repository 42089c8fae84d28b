using System.Text.Json.Serialization;
using Game.Memory;

namespace Game.Data;

/// <summary>One fighter of the "Role" table.</summary>
public class RoleData : AbstractData
{
    public string chineseName = string.Empty;

    public string englishName = string.Empty;

    /// <summary>Movement speed in world units per second; the thrown weapon's return speed derives from it.</summary>
    public float velocity;

    /// <summary>What the lobby says of the selected fighter, in English.</summary>
    public string description = string.Empty;

    /// <summary>The same in Simplified Chinese.</summary>
    public string chineseDescription = string.Empty;

    /// <summary>Mass of the fighter's body.</summary>
    public float mass;

    /// <summary>Picture name without the ".png" ending.</summary>
    public string sprite = string.Empty;

    /// <summary>The name in the language of the saved options, read anew each time.</summary>
    [JsonIgnore]
    public string Name => MemoryManager.Instance.optionMemory.Language.Pick(englishName, chineseName);

    /// <summary>The description in the language of the saved options (the English one where no Chinese is given).</summary>
    [JsonIgnore]
    public string Description => MemoryManager.Instance.optionMemory.Language.Pick(description, string.IsNullOrEmpty(chineseDescription) ? description : chineseDescription);
}
