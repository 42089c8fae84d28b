using nkast.Aether.Physics2D.Dynamics;
using TetherArena.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TetherArena.Bench.Match;

/// <summary>
/// Writes down, at every physics step, the velocity each body of the library's world goes into
/// the step with (after the game's steering), so that a library-only copy can be stepped with
/// the same velocities. Runs last among the fixed-step updates (it is added last).
/// </summary>
internal sealed class VelocityRecorder : Component
{
    private readonly List<(Body Body, AVector2 Linear, float Angular)[]> _steps = new();

    public World? World { get; set; }

    public IReadOnlyList<(Body Body, AVector2 Linear, float Angular)[]> Steps => _steps;

    protected internal override void OnFixedUpdate()
    {
        if (World == null)
        {
            return;
        }
        var bodies = World.BodyList;
        var step = new (Body, AVector2, float)[bodies.Count];
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            step[i] = (b, b.LinearVelocity, b.AngularVelocity);
        }
        _steps.Add(step);
    }
}
