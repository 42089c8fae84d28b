using TetherArena.Engine;

namespace Game.Battle;

/// <summary>Base of the battle's screens: shown and closed by activating their object.</summary>
/// <remarks>Lifecycle: the creation step subscribes (<see cref="UIEventRegester"/>), destruction unsubscribes.</remarks>
public abstract class PendingViewBase : Component
{
    protected abstract bool IsUIEffectSound { get; }

    public abstract string UIPath();

    public virtual void Show(Action? callBack, params object[] args)
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
    }

    public virtual void Close(object? content, Action? callBack)
    {
        if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }
    }

    public virtual void InitView()
    {
    }

    protected abstract void UIEventRegester();

    protected abstract void UIEventRemove();

    protected override void OnCreate() => UIEventRegester();

    protected override void OnDestroyed() => UIEventRemove();
}
