using Game.Data;
using Game.UI;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The top bar over the lobby and the battle: an options button, and in battle a back button
/// that returns to the lobby once the player confirms.
/// </summary>
public class OptionBarView : AbstractView
{
    internal Button _optionButton = null!;
    internal Button _backButton = null!;

    protected override bool IsUIEffectSound => false;

    // A bar, not a dialog: dialogs opened over it answer Back first.
    protected internal override int ActionLayer => TetherArena.Engine.Input.ActionLayer.Screen;

    // Back presses the view's own way out, as a click on it would.
    protected override bool OnBack() => PressToGoBack(_backButton);

    public override string UIPath() => string.Empty;

    /// <summary>Shows the bar; <paramref name="args"/> is empty or holds one boolean asking for the back button.</summary>
    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        var withBack = args.Length > 0 && Convert.ToBoolean(args[0], System.Globalization.CultureInfo.InvariantCulture);
        _backButton.SceneObject.SetActive(withBack);
    }

    public override void UIEventRegester()
    {
        _optionButton.AddOnClickListenerWithEffectSound(() =>
            ViewManager.Instance.GetView<OptionView>()?.Show(null, Array.Empty<object>()));
        _backButton.AddOnClickListenerWithEffectSound(() =>
            ViewManager.Instance.GetView<ConfirmView>()?.Show(
                BackToLobby,
                new object[] { LanguageDataStorage.Instance.GetText("18", Array.Empty<object>()) }));
    }

    private void BackToLobby() => Loading.Instance.LoadScene("SelectRole");

    public override void UIEventRemove()
    {
    }
}
