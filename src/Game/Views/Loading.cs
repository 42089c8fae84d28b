using Game.Audio;
using Game.Framework;

namespace Game.Views;

/// <summary>
/// Holds the scene that the loading scene is to load, and starts every change of scene: the
/// music stops, the pooled sound sources are taken back so none goes with the old scene, the
/// scene-change sound plays and the loading scene replaces the current one.
/// </summary>
public class Loading : Singleton<Loading>
{
    /// <summary>The scene that shows the progress while another one loads.</summary>
    public const string LoadingSceneName = "Loading";

    /// <summary>The scene last asked for; the loading scene loads it.</summary>
    public string loadSceneName { get; private set; } = string.Empty;

    public void LoadScene(string name)
    {
        loadSceneName = name;
        AudioManager.Instance.StopBGM();
        AudioManager.Instance.ResetAllAudioSourceParent();
        AudioManager.Instance.PlayUISound(UISoundType.SwitchScene);
        Runtime.Host.Scenes.Load(LoadingSceneName);
    }
}
