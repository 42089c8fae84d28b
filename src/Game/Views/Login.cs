using Game.Audio;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The title scene's controller. At creation it switches the log on only for a test build and
/// starts the title music; once the scene runs, the start button goes to the lobby (with the
/// scene-change sound, not the click).
/// </summary>
public class Login : Component
{
    public const string LobbySceneName = "SelectRole";

    internal Button _gameStartButton = null!;

    protected override void OnCreate()
    {
        Host.Log.Enabled = MemoryManager.Instance.isTest;
        AudioManager.Instance.PlayBGM(string.Empty);
    }

    protected override void OnStart()
    {
        _gameStartButton.OnClick.AddListener(() => Loading.Instance.LoadScene(LobbySceneName));
    }
}
