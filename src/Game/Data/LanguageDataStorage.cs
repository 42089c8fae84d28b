using System.Globalization;
using System.Text.Json.Nodes;
using Game.Memory;

namespace Game.Data;

/// <summary>The interface texts of "Config/Language", by text id, in both languages.</summary>
public class LanguageDataStorage : AbstractDataStorage<LanguageData, LanguageDataStorage>
{
    protected override string _fileName => "Language";

    /// <summary>
    /// The text in the language of the saved options, with {0}, {1}, ... replaced by the
    /// arguments ("{{" and "}}" stand for literal braces).
    /// </summary>
    /// <exception cref="KeyNotFoundException">No text has that id.</exception>
    /// <exception cref="FormatException">The text's placeholders do not match the arguments.</exception>
    public string GetText(string id, params object[] args)
    {
        if (!_dataDic.TryGetValue(id, out var data))
        {
            throw new KeyNotFoundException(string.Format("Can't find LanguageData:{0}", id));
        }
        var text = MemoryManager.Instance.optionMemory.Language.Pick(data.english, data.chinese);
        return string.Format(CultureInfo.InvariantCulture, text, args);
    }

    protected override LanguageData JsonToData(JsonNode dataNode) => ReadRecord(dataNode);
}
