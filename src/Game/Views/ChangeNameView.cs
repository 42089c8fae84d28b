using Game.Data;
using Game.Memory;
using Game.UI;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// Asks for the player's name. A name that is empty once trimmed, or a bot's name in either
/// language, is refused with a tip; an accepted name is saved trimmed. Without a saved name the dialog cannot be dismissed.
/// </summary>
public class ChangeNameView : AbstractView
{
    /// <summary>The most characters the name field takes (set on the field by the template).</summary>
    public const int NameLimit = 12;

    internal InputField _nameField = null!;
    internal Button _confirm = null!;

    /// <summary>The confirming button, as the dialog shows it (for a pilot that plays through the screen).</summary>
    public Button ConfirmButton => _confirm;

    /// <summary>The name field, as the dialog shows it.</summary>
    public InputField NameField => _nameField;
    internal Button _cancel = null!;

    protected override bool IsUIEffectSound => true;

    // Back presses the view's own way out, as a click on it would.
    protected override bool OnBack() => PressToGoBack(_cancel);

    protected internal override bool IsModal => true;

    public override string UIPath() => string.Empty;

    protected override void OnCreate()
    {
        base.OnCreate();
        _confirm.AddOnClickListenerWithEffectSound(ChangeName);
        _cancel.AddOnClickListenerWithEffectSound(() => Close(null, null));
        // The dialog opens editing its field, so Escape reaches the field first: there it backs
        // out of the dialog in one press, as the cancel button would (when it may).
        _nameField.OnEditCancelled.AddListener(() =>
        {
            if (_cancel.IsInteractable() && SceneObject.ActiveSelf)
            {
                _cancel.OnPointerClick(new PointerEventData());
            }
        });
        // Enter after typing a name is what a keyboard player means by OK.
        _nameField.OnSubmit.AddListener(() =>
        {
            if (SceneObject.ActiveSelf)
            {
                _confirm.OnPointerClick(new PointerEventData());
            }
        });
    }

    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        _cancel.Interactable = !string.IsNullOrWhiteSpace(MemoryManager.Instance.playerMemory.PlayerName);
        // The dialog is for typing: the focus (with the ring, when the keys are in use) starts
        // in the name field, which takes the typing at once.
        TypeInTheField();
    }

    /// <summary>Puts the focus in the name field (the ring too, when the keys are in use) and starts its edit.</summary>
    private void TypeInTheField()
    {
        var navigator = Host.Module<EventSystem>().Navigator;
        navigator.Focus(_nameField, showRing: navigator.RingVisible);
        _nameField.ActivateInputField();
    }

    /// <summary>
    /// Takes the typed name without the blanks around it: refuses one left empty or equal to a
    /// bot's name (in either language), or saves it and closes.
    /// </summary>
    public void ChangeName()
    {
        // A name of blanks would leave the fighter without a label.
        var s = _nameField.Text.Trim();
        if (BotNameDataStorage.Instance.Contains(s) || s.Length == 0)
        {
            _nameField.Text = string.Empty;
            ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { LanguageDataStorage.Instance.GetText("11", Array.Empty<object>()) });
            // The emptied field is where the next try goes, not the OK button just pressed.
            TypeInTheField();
            return;
        }
        MemoryManager.Instance.playerMemory.PlayerName = s;
        Close(null, null);
    }

    public override void UIEventRegester()
    {
    }

    public override void UIEventRemove()
    {
    }
}
