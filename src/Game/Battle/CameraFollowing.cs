using System.Numerics;
using TetherArena.Engine;

namespace Game.Battle;

/// <summary>
/// Glides the camera after its target: each physics step it covers a share of the remaining
/// distance. It can also shake a little (<see cref="Shake"/>); the shake is laid on top of the
/// followed position every frame and taken off before each follow step, so it never drifts the
/// camera.
/// </summary>
public class CameraFollowing : Component
{
    public float _movingSpeedRate = 0.5f;
    private Transform? _target;
    private Vector3 _targetPosition;

    // The shake now on the camera's position, its strength and the real seconds it has left.
    private Vector3 _shakeApplied;
    private float _shakeAmplitude;
    private float _shakeLeft;
    private float _shakeSeconds;
    private float _shakeClock;

    public Transform? Target => _target;

    /// <summary>The offset the shake puts on the camera this frame (zero at rest).</summary>
    public Vector3 ShakeOffset => _shakeApplied;

    public void SetTarget(SceneObject target) => _target = target.Transform;

    public void SetTarget(Transform target) => _target = target;

    /// <summary>Follows nothing: the camera stays where it is put (a replay's free camera).</summary>
    public void ClearTarget() => _target = null;

    /// <summary>Shakes by up to <paramref name="amplitude"/> world units, fading out over <paramref name="seconds"/> of real time.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (_shakeLeft > 0f && CurrentStrength() >= amplitude)
        {
            // A stronger shake is still going: the weaker one would only cut it short.
            return;
        }
        _shakeAmplitude = amplitude;
        _shakeSeconds = seconds;
        _shakeLeft = seconds;
    }

    private float CurrentStrength()
    {
        var k = _shakeLeft / MathF.Max(_shakeSeconds, 1e-3f);
        return _shakeAmplitude * k * k;
    }

    protected override void OnFixedUpdate()
    {
        if (_target == null || !SceneObject.Exists(_target.SceneObject))
        {
            return;
        }
        var p = _target.Position;
        _targetPosition = new Vector3(p.X, p.Y, -10);
        var rate = Math.Clamp(_movingSpeedRate, 0f, 1f);
        var camera = Transform.Position - _shakeApplied;
        Transform.Position = camera + (_targetPosition - camera) * rate + _shakeApplied;
    }

    protected override void OnLateUpdate()
    {
        if (_shakeLeft <= 0f && _shakeApplied == Vector3.Zero)
        {
            return;
        }
        // Real time: the shake goes on through the hit pause that comes with it.
        var dt = Host.Time.UnscaledDeltaTime;
        _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
        _shakeClock += dt;
        var next = Vector3.Zero;
        if (_shakeLeft > 0f)
        {
            var a = CurrentStrength();
            // Two unrelated wobbles: a shake with no fixed direction and no random numbers.
            next = new Vector3(a * MathF.Sin(_shakeClock * 71f), a * MathF.Sin(_shakeClock * 53f + 1.3f), 0f);
        }
        Transform.Position += next - _shakeApplied;
        _shakeApplied = next;
    }
}
