using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle;

/// <summary>Stretches and widens the weapon's motion trail in proportion to the weapon's size.</summary>
/// <remarks>Lifecycle: the creation hook records the template's trail as the size-1 values and subscribes to the weapon's size broadcast.</remarks>
public class TrailEffect : Component
{
    public Weapon? _weapon;
    private TrailRenderer _trail = null!;
    private float _normalizedTime;
    private float _normalizedInitWidth;

    protected override void OnCreate()
    {
        _trail = GetComponent<TrailRenderer>()!;
        _normalizedTime = _trail.Time;
        _normalizedInitWidth = _trail.StartWidth;
        _weapon ??= GetComponentInParent<Weapon>();
        if (_weapon != null)
        {
            _weapon.BroadcastVolume += SetTrail;
        }
    }

    public void SetTrail(float volume)
    {
        _trail.Time = _normalizedTime * volume;
        _trail.StartWidth = _normalizedInitWidth * volume;
    }
}
