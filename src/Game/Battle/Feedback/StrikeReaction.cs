using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle.Feedback;

/// <summary>
/// A struck fighter's reaction: its picture flashes (the "BeHit" state of its animator) and is
/// knocked a little away from the blow, then springs back. Only the drawing moves: the body, its
/// collider and every rule stay where the physics put them.
/// </summary>
public sealed class StrikeReaction : Component
{
    public const string HitState = "BeHit";

    /// <summary>How far the picture is knocked, in world units, at the blow.</summary>
    public const float KnockDistance = 0.9f;

    /// <summary>Game seconds the picture takes to come back.</summary>
    public const float KnockSeconds = 0.22f;

    private SpriteRenderer? _sprite;
    private Animator? _animator;
    private Vector2 _direction;
    private float _left;

    /// <summary>Where the picture is drawn now relative to the body (zero at rest).</summary>
    public Vector2 Knock => _sprite?.Offset ?? Vector2.Zero;

    protected override void OnCreate()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _animator = GetComponent<Animator>();
    }

    /// <summary>Flashes and knocks the picture away from <paramref name="from"/> (a world point: the striking weapon).</summary>
    public void Play(Vector2 from)
    {
        var p = Transform.Position;
        var away = new Vector2(p.X, p.Y) - from;
        _direction = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitY;
        _left = KnockSeconds;
        if (_animator != null && _animator.HasState(HitState))
        {
            _animator.Play(HitState);
        }
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }
        // Game time: during the hit pause the fighter holds the knocked pose.
        _left = MathF.Max(0f, _left - Host.Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (_sprite == null)
        {
            return;
        }
        var k = _left / KnockSeconds;
        _sprite.Offset = _direction * (KnockDistance * k * k);
    }
}
