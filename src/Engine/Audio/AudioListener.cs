using System.Numerics;

namespace TetherArena.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Positional sounds fade with their
/// distance from it and pan by which side they are on. The first enabled listener is the one
/// heard; with none, every sound is heard at its own volume, unpanned.
/// </summary>
/// <remarks>Lifecycle: joins the audio module when enabled, leaves it when disabled or destroyed.</remarks>
public sealed class AudioListener : Component
{
    internal Vector3 LastPosition { get; set; }

    internal bool HasLastPosition { get; set; }

    protected internal override void OnEnabled()
    {
        HasLastPosition = false;
        Host.Module<AudioModule>().AddListener(this);
    }

    protected internal override void OnDisabled() => SceneObject.Host?.FindModule<AudioModule>()?.RemoveListener(this);
}
