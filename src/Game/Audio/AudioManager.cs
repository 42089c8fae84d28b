using Game.Framework;

namespace Game.Audio;

/// <summary>Stand-in until the audio manager lands: interface sounds are only logged.</summary>
public class AudioManager : MonoSingleton<AudioManager>
{
    public override void Init()
    {
    }

    public void PlayUISound(UISoundType uiSoundType) => Host.Log.Info("UISound " + uiSoundType);
}
