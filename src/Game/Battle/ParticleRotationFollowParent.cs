using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>Turns newly emitted particles to the negative of the parent's current angle.</summary>
/// <remarks>Lifecycle: the creation hook takes the particle system; every frame the start rotation follows the parent.</remarks>
public class ParticleRotationFollowParent : Component
{
    private ParticleSystem _particle = null!;
    private float _minMaxCurve;
    private float _angleToRadian;
    private float _angle;

    protected override void OnCreate()
    {
        _particle = GetComponent<ParticleSystem>()!;
        _minMaxCurve = _particle.StartRotation;
        _angleToRadian = 0.017453292f;
    }

    protected override void OnUpdate()
    {
        _angle = SceneObject.Parent?.Transform.LocalAngle ?? 0f;
        _minMaxCurve = -(_angle * _angleToRadian);
        // The value above is a particle turn in the clockwise radians particle systems are usually
        // given; ours counts counter-clockwise degrees, so new particles come out at the parent's angle.
        _particle.StartRotation = -_minMaxCurve / _angleToRadian;
    }
}
