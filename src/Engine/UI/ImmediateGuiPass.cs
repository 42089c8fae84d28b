namespace TetherArena.Engine.UI;

/// <summary>
/// Runs the <see cref="UI.ImmediateGui"/> pass in the host's immediate-mode phase (a type cannot
/// override a method named like itself, so the phase hook lives here).
/// </summary>
internal sealed class ImmediateGuiPass : EngineModule
{
    protected internal override void ImmediateGui() => Host.FindModule<UI.ImmediateGui>()?.RunPass();
}
