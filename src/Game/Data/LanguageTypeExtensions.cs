namespace Game.Data;

/// <summary>The one rule for choosing between a text's two forms.</summary>
public static class LanguageTypeExtensions
{
    /// <summary><paramref name="english"/> for English, <paramref name="chinese"/> for anything else.</summary>
    public static string Pick(this LanguageType language, string english, string chinese) =>
        language == LanguageType.ENGLISH ? english : chinese;
}
