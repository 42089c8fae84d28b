using Game.Audio;
using Game.Battle;
using Game.Data;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Input;

/// <summary>
/// The game's side of playing with a keyboard or a gamepad: the back keys (Escape, the pad's B
/// and Back) close the dialog on top, or in battle ask before leaving exactly as the top bar's
/// back button does; and the first battle shows the controls once.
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

    /// <summary>Names of the buttons that back out of a dialog, whatever the dialog.</summary>
    private static readonly string[] BackButtonNames = { "Cancel", "Back", "Close" };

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
    /// Presses the back-out button of the dialog on top (the one a pointer could reach), else
    /// the top bar's back button when it shows; false when there was nothing to back out of.
    /// </summary>
    public bool GoBack()
    {
        var navigator = _host.Module<EventSystem>().Navigator;
        Button? target = null;
        foreach (var view in _host.Scenes.FindObjectsOfType<AbstractView>())
        {
            if (view is OptionBarView)
            {
                continue;
            }
            foreach (var button in BackButtonsOf(view))
            {
                if (navigator.IsReachable(button))
                {
                    // Later views lie over earlier ones.
                    target = button;
                }
            }
        }
        if (target == null)
        {
            foreach (var bar in _host.Scenes.FindObjectsOfType<OptionBarView>())
            {
                if (bar._backButton != null && navigator.IsReachable(bar._backButton))
                {
                    target = bar._backButton;
                }
            }
        }
        if (target == null)
        {
            return AskBeforeLeavingBattle();
        }
        target.OnPointerClick(new PointerEventData());
        return true;
    }

    /// <summary>
    /// In a match without a top bar to press, the same question the top bar's back button asks
    /// (text "18", the lobby through the loading scene on confirm); not once the end screen shows.
    /// </summary>
    private bool AskBeforeLeavingBattle()
    {
        if (!InBattle(_host.Scenes.Active) || _host.Scenes.FindObjectOfType<GameOverView>() != null)
        {
            return false;
        }
        var confirm = FindOrMakeDialog<ConfirmView>();
        if (confirm == null)
        {
            return false;
        }
        AudioManager.Instance.PlayUISound(UISoundType.Click);
        confirm.Show(
            () => Loading.Instance.LoadScene("SelectRole"),
            new object[] { LanguageDataStorage.Instance.GetText("18", Array.Empty<object>()) });
        return true;
    }

    /// <summary>The scene's dialog of type T: the one it has, else one from the scene's view manager.</summary>
    private T? FindOrMakeDialog<T>() where T : AbstractView
    {
        var scenes = _host.Scenes;
        if (scenes.FindObjectOfType<T>(includeInactive: true) is { } existing)
        {
            return existing;
        }
        return scenes.FindObjectOfType<ViewManager>()?.GetView<T>();
    }

    private static IEnumerable<Button> BackButtonsOf(AbstractView view)
    {
        switch (view)
        {
            case ConfirmView confirm when confirm._cancel != null:
                yield return confirm._cancel;
                break;
            case ChangeNameView rename when rename._cancel != null:
                yield return rename._cancel;
                break;
            case OptionView options when options._back != null:
                yield return options._back;
                break;
        }
        foreach (var button in view.SceneObject.GetComponentsInChildren<Button>())
        {
            if (Array.IndexOf(BackButtonNames, button.SceneObject.Name) >= 0)
            {
                yield return button;
            }
        }
    }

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
