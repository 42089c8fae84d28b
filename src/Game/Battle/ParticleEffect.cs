using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// Listens to the weapon's size for its particle system; the template's particle count and
/// emission rate are recorded as the size-1 values, and the system itself is left as it is.
/// </summary>
/// <remarks>Lifecycle: the creation hook records the template's settings and subscribes to the weapon's size broadcast.</remarks>
public class ParticleEffect : Component
{
    public Weapon? _weapon;
    private ParticleSystem _particle = null!;
    private float _normalizedMaxParticle;
    private float _normalizedRate;

    protected override void OnCreate()
    {
        _particle = GetComponent<ParticleSystem>()!;
        _normalizedMaxParticle = _particle.MaxParticles;
        _normalizedRate = _particle.EmissionRate;
        _weapon ??= GetComponentInParent<Weapon>();
        if (_weapon != null)
        {
            _weapon.BroadcastVolume += SetTrail;
        }
    }

    public float NormalizedMaxParticle => _normalizedMaxParticle;

    public float NormalizedRate => _normalizedRate;

    public void SetTrail(float volume)
    {
    }
}
