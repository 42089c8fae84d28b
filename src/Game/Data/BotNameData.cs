using System.Text.Json.Serialization;
using Game.Memory;

namespace Game.Data;

/// <summary>One name for a computer-controlled fighter.</summary>
public class BotNameData : AbstractData
{
    public string chineseName = string.Empty;

    public string englishName = string.Empty;

    /// <summary>
    /// The name in the language on screen, as every other text: one language at a time, the
    /// bots' names included.
    /// </summary>
    [JsonIgnore]
    public string Name => MemoryManager.Instance.optionMemory.Language.Pick(englishName, chineseName);
}
