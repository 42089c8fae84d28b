namespace Game.Audio;

/// <summary>The interface sounds; each plays the clip of "Audio/UISound" with the value's name.</summary>
public enum UISoundType
{
    Click = 0,
    TipShow = 1,
    UIClose = 2,
    UIShow = 3,
    SwitchScene = 4,
}
