using TetherArena.Engine;

namespace TetherArena.Desktop.Sandbox;

/// <summary>Kept across scene changes; says so when it is destroyed, to show that ending the program destroys even kept objects.</summary>
internal sealed class ShutdownWitness : Component
{
    protected override void OnDestroyed() => Host.Log.Info($"Sandbox: '{Name}' destroyed at frame {Host.Time.FrameCount}.");
}
