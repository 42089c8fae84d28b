using Game.Audio;
using TetherArena.Engine;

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
/// when the view goes with its scene.
/// </remarks>
public abstract class AbstractView : Component
{
    /// <summary>Whether showing and closing this view play the interface sounds.</summary>
    protected abstract bool IsUIEffectSound { get; }

    /// <summary>Unused by the manager, which derives template paths from the view's class name.</summary>
    public abstract string UIPath();

    /// <summary>Makes the view visible; plays "UIShow" on every call when the view has sounds.</summary>
    public virtual void Show(Action? callBack, object[] args)
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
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

    protected override void OnDestroyed() => UIEventRemove();

    /// <summary>Wires the view's buttons and subscribes its bus handlers.</summary>
    public abstract void UIEventRegester();

    /// <summary>Unsubscribes what <see cref="UIEventRegester"/> subscribed.</summary>
    public abstract void UIEventRemove();

    /// <summary>One-time set-up by the manager when it registers the view, before it is first shown.</summary>
    public virtual void InitView()
    {
    }
}
