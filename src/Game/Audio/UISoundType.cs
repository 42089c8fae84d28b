namespace Game.Audio;

/// <summary>The interface sounds, each played by the clip of "Audio/UISound" with the same name.</summary>
public enum UISoundType
{
    Click = 0,
    TipShow = 1,
    UIClose = 2,
    UIShow = 3,
    SwitchScene = 4,
}
