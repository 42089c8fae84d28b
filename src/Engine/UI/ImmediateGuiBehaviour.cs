namespace TetherArena.Engine.UI;

/// <summary>
/// A component that draws with the immediate-mode interface: <see cref="OnImmediateGui"/> runs
/// once per frame in the immediate-mode pass (after the end-of-frame routines) while the
/// component is enabled on an active object, in the order the components were enabled.
/// </summary>
public abstract class ImmediateGuiBehaviour : Component
{
    /// <summary>Draws this frame's controls; the controls report presses as they are drawn.</summary>
    protected internal abstract void OnImmediateGui(ImmediateGui gui);

    protected internal override void OnEnabled() => Host.Module<ImmediateGui>().Add(this);

    protected internal override void OnDisabled() => SceneObject.Host?.FindModule<ImmediateGui>()?.Remove(this);
}
