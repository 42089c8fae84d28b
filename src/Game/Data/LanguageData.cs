namespace Game.Data;

/// <summary>One interface text in both languages; its id is a decimal number in text form.</summary>
public class LanguageData : AbstractData
{
    public string chinese = string.Empty;

    public string english = string.Empty;
}
