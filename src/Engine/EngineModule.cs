namespace TetherArena.Engine;

/// <summary>
/// A subsystem of a host (physics, drawing, interface, audio) that takes part in the frame
/// loop. A host makes each module once, on first request through <see cref="GameHost.Module{T}"/>,
/// and calls its phases in the order the modules were made.
/// </summary>
public abstract class EngineModule
{
    public GameHost Host { get; private set; } = null!;

    internal void Attach(GameHost host)
    {
        Host = host;
        OnAttached();
    }

    /// <summary>Called once, right after the module joined its host.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>In each fixed step, after the fixed-step updates (the physics step and its contact reports).</summary>
    protected internal virtual void FixedStep()
    {
    }

    /// <summary>Once per frame after the fixed steps: input and interface events.</summary>
    protected internal virtual void ProcessInput()
    {
    }

    /// <summary>Once per frame after the late updates: build what is drawn.</summary>
    protected internal virtual void Draw()
    {
    }

    /// <summary>Once per frame after the end-of-frame routines: the immediate-mode interface pass.</summary>
    protected internal virtual void ImmediateGui()
    {
    }

    /// <summary>At host shutdown, after every object was destroyed.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
