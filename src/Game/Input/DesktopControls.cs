using Game.Battle;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Input;

/// <summary>
/// The game's side of playing with a keyboard or a gamepad: the back keys (Escape, the pad's B
/// and Back) become the Back action, which the views and the match answer themselves (the
/// dialog on top cancels, the top bar goes back, a match asks before leaving); and the first
/// battle shows the controls once.
/// </summary>
/// <remarks>
/// Registered once per host (a host service), it listens to the interface's back request and
/// to scene loads for the whole run. "Shown" is kept in the window settings beside the save
/// (marker <see cref="HintShownFlag"/>), not in the enciphered records.
/// </remarks>
public sealed class DesktopControls
{
    public const string HintShownFlag = "controlsHintShown";
    public const string BattleScene = "Game";

    private readonly GameHost _host;

    private DesktopControls(GameHost host) => _host = host;

    /// <summary>Hooks the controls into a host (once; later calls return the same instance).</summary>
    public static DesktopControls Register(GameHost host)
    {
        if (host.Service<DesktopControls>() is { } existing)
        {
            return existing;
        }
        var controls = new DesktopControls(host);
        host.SetService(controls);
        var navigator = host.Module<EventSystem>().Navigator;
        navigator.BackRequested += () =>
        {
            if (controls.GoBack())
            {
                // The dialog the key opened (or the screen it went back to) shows where the focus is.
                navigator.ShowRing();
            }
        };
        host.Scenes.SceneLoaded += controls.OnSceneLoaded;
        return controls;
    }

    /// <summary>
    /// Hands Back to the topmost view or match willing to take it (<see cref="GameActions"/>:
    /// the dialog on top presses its own cancel, else the top bar its back button, else a match
    /// asks before leaving); false when nothing took it.
    /// </summary>
    public bool GoBack() => GameActions.Of(_host).Deliver(GameAction.Back);

    private void OnSceneLoaded(Scene scene)
    {
        if (!InBattle(scene) || (_host.IsHeadless && !ShowHintHeadless))
        {
            return;
        }
        var settings = _host.WindowSettings;
        if (settings.GetFlag(HintShownFlag))
        {
            return;
        }
        ControlsHint.Build(_host);
        settings.SetFlag(HintShownFlag, true);
        settings.Save(_host.Log);
    }

    /// <summary>The battle scene, or any scene a match is set up in.</summary>
    private bool InBattle(Scene scene) =>
        scene.Name == BattleScene || _host.Scenes.FindObjectOfType<GameManager>(includeInactive: true) != null;

    /// <summary>Whether a headless host shows the hint too (tests turn it on; runs without a window have nobody to read it).</summary>
    public bool ShowHintHeadless { get; set; }
}
