using System.Numerics;
using TetherArena.Engine;

namespace Game.Battle;

/// <summary>Glides the camera after its target: each physics step it covers a share of the remaining distance.</summary>
public class CameraFollowing : Component
{
    public float _movingSpeedRate = 0.5f;
    private Transform? _target;
    private Vector3 _targetPosition;

    public Transform? Target => _target;

    public void SetTarget(SceneObject target) => _target = target.Transform;

    public void SetTarget(Transform target) => _target = target;

    protected override void OnFixedUpdate()
    {
        if (_target == null || !SceneObject.Exists(_target.SceneObject))
        {
            return;
        }
        var p = _target.Position;
        _targetPosition = new Vector3(p.X, p.Y, -10);
        var rate = Math.Clamp(_movingSpeedRate, 0f, 1f);
        var camera = Transform.Position;
        Transform.Position = camera + (_targetPosition - camera) * rate;
    }
}
