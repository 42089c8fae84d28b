using System.Globalization;
using Game.Memory;

namespace Game.Data;

/// <summary>
/// A bot's drawn name: its record and which time round the table it was drawn (1: the plain
/// name, 2 on: the name with that number after it). It reads in whichever language is on screen.
/// </summary>
public readonly record struct BotName(BotNameData Record, int Round)
{
    /// <summary>The name in the given language.</summary>
    public string In(LanguageType language)
    {
        var name = language.Pick(Record.englishName, Record.chineseName);
        return Round <= 1 ? name : string.Create(CultureInfo.InvariantCulture, $"{name} {Round}");
    }

    /// <summary>The name in the language on screen now.</summary>
    public string Text => In(MemoryManager.Instance.optionMemory.Language);
}
