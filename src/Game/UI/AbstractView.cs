using Game.Audio;
using Game.Battle;
using Game.Input;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// Base of every screen and dialog: a component on an interface object under the scene's
/// <see cref="ViewManager"/>, shown and hidden by activating and deactivating its object.
/// </summary>
/// <remarks>
/// Lifecycle: the manager calls <see cref="InitView"/> once when it registers the view; the
/// creation hook runs <see cref="UIEventRegester"/> when the object is first activated (at
/// instantiation for a template saved active); <see cref="Show"/> and <see cref="Close"/> then
/// toggle the object any number of times; the destruction hook runs <see cref="UIEventRemove"/>
/// when the view goes with its scene. A modal view (<see cref="IsModal"/>) holds a running match
/// for as long as it shows (<see cref="GameHost.HoldGame"/>): nothing moves, strikes or times out
/// under a question, and the match goes on where it was when the view closes.
/// </remarks>
public abstract class AbstractView : Component, IActionHandler<InputAction>
{
    /// <summary>Whether showing and closing this view play the interface sounds.</summary>
    protected abstract bool IsUIEffectSound { get; }

    /// <summary>
    /// Whether the view is a question the player answers before going on (a confirmation, the
    /// options, the rename dialog). Added by this game to the view base.
    /// </summary>
    protected internal virtual bool IsModal => false;

    /// <summary>
    /// Whether the view is a screen or dialog the keys work on when it appears: a direction
    /// held down before it showed does nothing on it until let go. Added by this game.
    /// </summary>
    protected internal virtual bool TakesTheKeys => IsModal;

    /// <summary>
    /// Where the view stands when the input's actions are handed out while it shows: a dialog
    /// (the default) over the screens. Added by this game.
    /// </summary>
    protected internal virtual int ActionLayer => TetherArena.Engine.Input.ActionLayer.Dialog;

    /// <summary>
    /// The view's answer to Back while it shows: true when it took it (a dialog presses its own
    /// cancel). The default takes none. Added by this game.
    /// </summary>
    protected virtual bool OnBack() => false;

    /// <summary>Presses the view's own back-out button as a click would, when a pointer could reach it now; true when it did.</summary>
    protected bool PressToGoBack(Button? button)
    {
        if (button == null || !Host.Module<EventSystem>().Navigator.IsReachable(button))
        {
            return false;
        }
        // The button's own checks and listeners decide, sound included.
        button.OnPointerClick(new PointerEventData());
        return true;
    }

    /// <summary>
    /// The view's answer to an action while it shows: Back goes to <see cref="OnBack"/>; the
    /// others are left to what lies below (the focus presses and moves among the view's controls).
    /// </summary>
    protected virtual bool OnAction(InputAction action) => action == InputAction.Back && OnBack();

    bool IActionHandler<InputAction>.OnAction(InputAction action) => OnAction(action);

    /// <summary>Unused by the manager, which derives template paths from the view's class name.</summary>
    public abstract string UIPath();

    /// <summary>Makes the view visible; plays "UIShow" on every call when the view has sounds.</summary>
    public virtual void Show(Action? callBack, object[] args)
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
        if (TakesTheKeys)
        {
            // Opened afresh for the keys: nothing held before counts, and the focus starts at
            // the start of its reading order, not where it was left last time.
            var navigator = Host.Module<EventSystem>().Navigator;
            navigator.ForgetHeldKeys();
            navigator.ForgetFocusIn(SceneObject);
        }
        if (IsUIEffectSound)
        {
            AudioManager.Instance.PlayUISound(UISoundType.UIShow);
        }
    }

    /// <summary>Hides the view; plays "UIClose" first when the view has sounds, also when it is hidden already.</summary>
    public virtual void Close(object? content, Action? callBack)
    {
        if (IsUIEffectSound)
        {
            AudioManager.Instance.PlayUISound(UISoundType.UIClose);
        }
        if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnCreate() => UIEventRegester();

    protected override void OnDestroyed()
    {
        SceneObject.Host?.ReleaseGame(this);
        LeaveActions();
        UIEventRemove();
    }

    // A modal view shows exactly while its object is active, whoever activates it; so does
    // every view take the input's actions exactly while it is active.
    protected override void OnEnabled()
    {
        Host.Actions.Add(this, ActionLayer);
        if (IsModal && InMatch())
        {
            Host.HoldGame(this);
        }
    }

    protected override void OnDisabled()
    {
        SceneObject.Host?.ReleaseGame(this);
        LeaveActions();
    }

    private void LeaveActions()
    {
        if (SceneObject.Host is { } host)
        {
            host.Actions.Remove(this);
        }
    }

    // A match is running: the battle's manager is there and its end screen has not shown.
    private bool InMatch() =>
        Host.Scenes.FindObjectOfType<GameManager>(includeInactive: true) is { EndScreenHasShown: false };

    /// <summary>Wires the view's buttons and subscribes its bus handlers.</summary>
    public abstract void UIEventRegester();

    /// <summary>Unsubscribes what <see cref="UIEventRegester"/> subscribed.</summary>
    public abstract void UIEventRemove();

    /// <summary>One-time set-up by the manager when it registers the view, before it is first shown.</summary>
    public virtual void InitView()
    {
    }
}
