/*
 * Builds a battle-like scene from engine calls alone: monsters as trigger boxes without a
 * Rigidbody, fighters each hinged to a weapon, and four enclosing walls. Build runs once per scene
 * and draws the positions from the host's random source. Afterwards each fighter's Steering
 * component works every frame, drawing its headings from the same source, so adding, removing or
 * reordering a draw shifts all later ones.
 */
using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;

namespace TetherArena.Bench.Match;

/// <summary>
/// A stand-in for the battle built through our engine alone: fixed trigger monsters, fighters
/// with a hinged bullet weapon that steer every frame at the battle's speed and look around at
/// close range, and four walls; the counts and the map of the default match times a scale.
/// </summary>
internal static class SyntheticMatch
{
    public static void Build(Scene scene, int scale)
    {
        // The side grows with the root of scale, so the area keeps pace with the counts: half is
        // 60 at scale 1 and about 190 at scale 10, with the same density.
        var half = 60f * MathF.Sqrt(scale);
        var host = scene.Host;
        var random = host.Random;
        for (var i = 0; i < 100 * scale; i++)
        {
            var root = scene.CreateObject("Monster");
            root.Layer = 10;
            root.Transform.Position = new Vector3(random.Range(-half, half), random.Range(-half, half), -1);
            var body = new SceneObject("Body") { Layer = 10, Tag = "Monster" };
            var c = body.AddComponent<PolygonCollider>();
            c.SetPoints(Box(2.4f, 2.4f));
            c.IsTrigger = true;
            // The body keeps its local offset of zero and so lands on the root's random position.
            body.SetParent(root, worldPositionStays: false);
        }
        for (var i = 0; i < 10 * scale + 1; i++)
        {
            var at = new Vector2(random.Range(-half, half), random.Range(-half, half));
            var fighter = scene.CreateObject("Fighter");
            fighter.Layer = 8;
            fighter.Tag = "Player";
            fighter.Transform.Position = new Vector3(at, -1);
            var rb = fighter.AddComponent<Rigidbody>();
            rb.FixedRotation = true;
            rb.AngularDrag = 0.05f;
            fighter.AddComponent<PolygonCollider>().SetPoints(Box(2.6f, 2.6f));
            var weapon = scene.CreateObject("Weapon");
            weapon.Layer = 9;
            weapon.Tag = "Weapon";
            weapon.Transform.Position = new Vector3(at, -1);
            var wb = weapon.AddComponent<Rigidbody>();
            wb.UseAutoMass = true;
            wb.ContinuousCollision = true;
            // The origin lies 0.3 below the top end, so the weapon hangs from near its tip; its
            // length of 6.1 is the unit of the look-around radius in Steering.
            weapon.AddComponent<PolygonCollider>().SetPoints(new[]
            {
                new Vector2(-0.4f, -5.8f), new Vector2(0.4f, -5.8f), new Vector2(0.4f, 0.3f), new Vector2(-0.4f, 0.3f),
            });
            var hinge = fighter.AddComponent<HingeJoint>();
            hinge.AutoConfigureConnectedAnchor = false;
            hinge.Anchor = new Vector2(0, -1.3f);
            hinge.ConnectedAnchor = Vector2.Zero;
            hinge.ConnectedBody = wb;
            fighter.AddComponent<Steering>().Weapon = wb;
        }
        // Inner wall faces lie exactly at this distance, 70 at scale 1. The horizontal walls run
        // from -74 to 74 there and so close the corners.
        var wall = half + 10;
        AddWall(scene, new Vector2(0, -wall - 2), new Vector2(2 * wall + 8, 4));
        AddWall(scene, new Vector2(0, wall + 2), new Vector2(2 * wall + 8, 4));
        AddWall(scene, new Vector2(-wall - 2, 0), new Vector2(4, 2 * wall));
        AddWall(scene, new Vector2(wall + 2, 0), new Vector2(4, 2 * wall));
    }

    private static void AddWall(Scene scene, Vector2 centre, Vector2 size)
    {
        var o = scene.CreateObject("Wall");
        o.Layer = 3;
        o.Transform.Position = new Vector3(centre, 0);
        o.AddComponent<PolygonCollider>().SetPoints(Box(size.X, size.Y));
    }

    private static Vector2[] Box(float w, float h) => new[]
    {
        new Vector2(-w / 2, -h / 2), new Vector2(w / 2, -h / 2), new Vector2(w / 2, h / 2), new Vector2(-w / 2, h / 2),
    };

    /// <summary>Per frame what a bot does to its body: a heading at speed 30 and a close-range look around.</summary>
    private sealed class Steering : Component
    {
        private static readonly int CloseRange = LayerMask.Of(8, 9);
        private readonly List<PhysicsHit> _hits = new();
        private Rigidbody _body = null!;
        private Vector2 _heading;
        private float _turnIn;

        public Rigidbody Weapon { get; set; } = null!;

        protected internal override void OnStart() => _body = GetComponent<Rigidbody>()!;

        protected internal override void OnUpdate()
        {
            var random = Host.Random;
            _turnIn -= Host.Time.DeltaTime;
            // The timer starts at zero, so the first update already picks a heading.
            if (_turnIn <= 0)
            {
                _turnIn = random.Range(1f, 4f);
                var a = random.Range(0f, MathF.Tau);
                _heading = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            var p = _body.Position;
            var swing = Weapon.Position - p;
            // Adds a sideways push of length 0.5, at right angles to the weapon's offset. Fighter
            // and weapon are created at one point, so a zero offset must skip the division. The
            // unit heading outweighs the push, so the sum is never zero and can be normalised.
            var v = _heading + (swing.LengthSquared() > 0 ? new Vector2(-swing.Y, swing.X) / swing.Length() * 0.5f : Vector2.Zero);
            _body.Velocity = Vector2.Normalize(v) * 30f;
            // Only the query's cost matters here; the hits go unread.
            Host.Module<PhysicsWorld>().CircleCastAll(p, 3 * 6.1f, Vector2.Zero, 0, CloseRange, _hits);
        }
    }
}
