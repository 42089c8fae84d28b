using System.Text.Json.Serialization;
using Game.Memory;

namespace Game.Data;

/// <summary>One name for a computer-controlled fighter.</summary>
public class BotNameData : AbstractData
{
    public string chineseName = string.Empty;

    public string englishName = string.Empty;

    /// <summary>
    /// The name in the game's default language, not the player's chosen one: bots keep their
    /// names whatever language the options pick.
    /// </summary>
    [JsonIgnore]
    public string Name => MemoryManager.Instance.defaultLanguage.Pick(englishName, chineseName);
}
