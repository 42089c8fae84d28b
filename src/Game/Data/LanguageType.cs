namespace Game.Data;

/// <summary>The languages of the interface texts. Wherever a text is chosen, anything but English selects Chinese.</summary>
public enum LanguageType
{
    SIMPLIFIED_CHINESE = 0,
    ENGLISH = 1,
}
