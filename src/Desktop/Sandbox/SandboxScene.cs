/*
 * Registers a builder under the sandbox scene's name; the builder creates the objects, and their
 * components then do the moving. The art comes first because the tiles and renderers take their
 * sprites, tints and sizes from it. Fighter, hand, weapon and tip form a chain of parents, so the
 * trail at the tip combines the orbit of the first with the spin of the second. Several values
 * here must agree with the components that use them, such as the state name and starting hit
 * points for Hitter.
 */
using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace TetherArena.Desktop.Sandbox;

/// <summary>
/// A scene that shows the drawing parts together: a camera that zooms, a fighter going round
/// with a spinning weapon and its trail, a monster flashing on hits with its hit-point label,
/// a swinging particle fountain, Chinese and English labels, and an interface overlay.
/// </summary>
public static class SandboxScene
{
    public static void Register(GameHost host) => host.Scenes.Register(DesktopApp.SandboxScene, scene => Build(scene.Host));

    private static void Build(GameHost host)
    {
        var art = new PlaceholderArt(host);
        var witness = host.CreateObject("Kept object");
        witness.AddComponent<ShutdownWitness>();
        // Takes the object out of the scene's own clearing, so its log line comes at shutdown.
        // Each build creates another one.
        host.KeepAcrossScenes(witness);
        // The overlay returns early while its Art is null, so on a first build this is what
        // switches it on.
        host.Module<SandboxOverlay>().Art = art;

        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // Holds only until CameraSway's first late update, which sets the size from its own
        // BaseSize and Amplitude, between 7 and 9 by default. Change those to change the view.
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = new Color(0.11f, 0.13f, 0.2f);
        cameraObject.AddComponent<CameraSway>();

        // A floor grid of faint tiles, drawn under everything.
        for (var gx = -12; gx <= 12; gx += 3)
        {
            // Nine columns by seven rows, 63 tiles in all.
            for (var gy = -9; gy <= 9; gy += 3)
            {
                var tile = host.CreateObject("Tile");
                tile.Transform.Position = new Vector3(gx, gy, 5);
                // Dividing by the sprite's world size makes a tile 2.8 units wide whatever the
                // picture; at a step of 3 that leaves gaps of 0.2. The 48-pixel placeholder is
                // 0.48 units, so its scale is about 5.83.
                tile.Transform.LocalScale = new Vector3(2.8f / art.Panel.WorldSize.X, 2.8f / art.Panel.WorldSize.Y, 1);
                var r = tile.AddComponent<SpriteRenderer>();
                r.Sprite = art.Panel;
                r.Color = new Color(1, 1, 1, 0.12f);
                r.SortingOrder = -10;
            }
        }

        var fighter = host.CreateObject("Fighter");
        // Centre is left at zero, so the fighter circles the origin, once in about 10.3 seconds at
        // 35 degrees a second. Orbit sets the position on update, so none is given here.
        var orbit = fighter.AddComponent<Orbit>();
        orbit.Radius = 4.5f;
        orbit.Speed = 35f;
        var body = fighter.AddComponent<SpriteRenderer>();
        body.Sprite = art.Fighter;
        body.Color = art.FighterTint;
        body.SortingOrder = 2;

        // The hand turns; the weapon hangs from it by its grip (the top of its picture).
        var hand = new SceneObject("Hand");
        hand.SetParent(fighter, worldPositionStays: false);
        // The scale passes down to weapon and tip: the placeholder weapon, 6 units long, shows as
        // 3.6.
        hand.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        hand.AddComponent<Spin>().Speed = 200f;
        var weapon = new SceneObject("Weapon");
        weapon.SetParent(hand, worldPositionStays: false);
        var weaponSize = art.Weapon.WorldSize;
        // Lowers the weapon by the part of the picture above its pivot, so the top edge meets the
        // hand. A pivot Y of 1 gives 0; a centred pivot on a 6-unit picture gives -3.
        weapon.Transform.LocalPosition = new Vector3(0, -(1f - art.Weapon.Pivot.Y) * weaponSize.Y, 0);
        var blade = weapon.AddComponent<SpriteRenderer>();
        blade.Sprite = art.Weapon;
        blade.Color = art.WeaponTint;
        blade.SortingOrder = 1;
        var tip = new SceneObject("Tip");
        tip.SetParent(weapon, worldPositionStays: false);
        // Nine tenths of the way from the pivot down to the bottom edge: with pivot Y 1 and 6
        // units, -5.4.
        tip.Transform.LocalPosition = new Vector3(0, -art.Weapon.Pivot.Y * weaponSize.Y * 0.9f, 0);
        var trail = tip.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.6f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(0.4f, 0.85f, 1f, 0.9f);
        trail.EndColor = new Color(0.4f, 0.3f, 1f, 0f);
        // Lies under the blade at 1 and the body at 2, but over the tiles at -10.
        trail.SortingOrder = 0;

        // Hangs from the fighter and not from the hand, so it follows the orbit without spinning.
        var name = new SceneObject("Name");
        name.SetParent(fighter, worldPositionStays: false);
        name.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        var nameLabel = name.AddComponent<TextLabel>();
        nameLabel.Text = "Lv.3 新兵 Rookie";
        nameLabel.FontSize = 0.7f;

        var monster = host.CreateObject("Monster");
        monster.Transform.Position = new Vector3(-8, -2f, 0);
        var slime = monster.AddComponent<SpriteRenderer>();
        slime.Sprite = art.Monster;
        slime.Color = art.MonsterTint;
        var animator = monster.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        // Hitter plays this state by name, so the two strings must match. At 0.35 seconds the
        // flash is over before the next timed hit, a second later.
        animator.AddState(AnimatorState.HitFlash("BeHit", 0.35f, new Color(1f, 0.25f, 0.25f), 0.25f));
        var hp = new SceneObject("Hp");
        hp.SetParent(monster, worldPositionStays: false);
        hp.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var hpLabel = hp.AddComponent<TextLabel>();
        // Must equal Hitter's starting count, as Hitter writes the label only on a hit; the first
        // one shows 8.
        hpLabel.Text = "9";
        hpLabel.FontSize = 0.9f;
        hpLabel.Color = new Color(1f, 0.9f, 0.4f);
        // Hitter looks for the Animator on its own object, so it belongs on the monster; the label
        // sits on a child and is handed over.
        monster.AddComponent<Hitter>().Label = hpLabel;

        var fountain = host.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(7, -4.5f, 0);
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.Sprite = art.Spark;
        particles.MaxParticles = 300;
        // With a lifetime of 1.6 seconds about 60 * 1.6 = 96 particles live at once, well under
        // the limit of 300. Raise the limit if rate and lifetime grow past it.
        particles.EmissionRate = 60f;
        particles.StartLifetime = 1.6f;
        particles.StartSpeed = 4.5f;
        particles.StartSize = 0.45f;
        particles.EndSizeFactor = 0.3f;
        particles.SpreadAngle = 25f;
        particles.StartColor = new Color(1f, 0.9f, 0.3f);
        particles.EndColor = new Color(1f, 0.2f, 0.1f, 0f);
        // Particles already released keep their course in the world while ParticleSwing turns the
        // emitter.
        particles.SimulationSpace = ParticleSimulationSpace.World;
        fountain.AddComponent<ParticleSwing>();

        var hello = host.CreateObject("Hello");
        hello.Transform.Position = new Vector3(2.5f, 5.6f, 0);
        var helloLabel = hello.AddComponent<TextLabel>();
        helloLabel.Text = "你好，世界！ Hello, world!";
        helloLabel.FontSize = 1.0f;

        var mixed = host.CreateObject("Mixed");
        mixed.Transform.Position = new Vector3(0, -6.3f, 0);
        // A slight tilt, to show that text turns with its object.
        mixed.Transform.Angle = 4f;
        var mixedLabel = mixed.AddComponent<TextLabel>();
        mixedLabel.Text = "武士刀 Katana · 战斧 Battle Axe\n左对齐 left-aligned, two lines";
        mixedLabel.FontSize = 0.6f;
        mixedLabel.Alignment = TextAlignment.MiddleLeft;
        mixedLabel.Color = new Color(0.75f, 0.85f, 1f);
    }
}
