using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace Game.Input;

/// <summary>
/// The game's side of playing with a keyboard or a gamepad: a Back that a view or the match
/// took shows where the focus went (the dialog it opened, the screen it went back to), and the
/// first battle shows the controls once. The keys' actions themselves go through the host's
/// <see cref="InputActions"/>, and the views and the match answer them.
/// </summary>
/// <remarks>
/// Registered once per host (a host service), it listens to the taken actions and to scene
/// loads for the whole run.
/// "Shown" is kept in the window settings beside the save (marker <see cref="HintShownFlag"/>),
/// not in the enciphered records.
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
        host.Actions.Taken += action =>
        {
            if (action == InputAction.Back)
            {
                host.Module<EventSystem>().Navigator.ShowRing();
            }
        };
        host.Scenes.SceneLoaded += controls.OnSceneLoaded;
        return controls;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!InBattle(scene) || (_host.IsHeadless && !ShowHintHeadless) || HintHeld)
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

    /// <summary>The battle scene, or any scene a match is set up in (it has the on-screen stick).</summary>
    private bool InBattle(Scene scene) =>
        scene.Name == BattleScene || _host.Scenes.FindObjectOfType<JoyStick>(includeInactive: true) != null;

    /// <summary>
    /// Set while a replay plays: a replay is nobody's first battle, so watching one leaves the
    /// hint (and its "shown" marker) to the player's own first battle.
    /// </summary>
    public bool HintHeld { get; set; }

    /// <summary>Whether a headless host shows the hint too (tests turn it on; runs without a window have nobody to read it).</summary>
    public bool ShowHintHeadless { get; set; }
}
