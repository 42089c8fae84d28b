using System.Numerics;
using Game.Battle;
using Game.Memory;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Physics;

namespace TetherArena.Game.Tests.Battle;

/// <summary>
/// A battle scene built like the game's, with the counts a test asks for (none by default), so
/// that fighters, weapons and monsters come from the game's own templates and meet through the
/// physics. The player stands at the origin with the stick at rest.
/// </summary>
internal sealed class BattleBed : IDisposable
{
    /// <param name="scene">The scene's name; "Game" makes it the game's own battle (the pilot plays there).</param>
    /// <param name="screen">The window's size when the match begins (1920×1080 unless told).</param>
    /// <param name="arena">The arena the match says it is (a custom one shows its line on the HUD); the counts and map stay the ones given.</param>
    public BattleBed(int monsters = 0, int bots = 0, bool decor = false, float map = 60f, string scene = "BattleTest", (int Width, int Height)? screen = null, ArenaSize arena = ArenaSize.Normal)
    {
        Game = new GameFixture();
        if (screen is { } size)
        {
            Game.Host.Input.SetScreenSize(size.Width, size.Height);
        }
        Host.Scenes.Register(scene, s => BattleScene.Build(s, new BattleSceneOptions
        {
            MonsterCount = monsters,
            AiRoleCount = bots,
            Decor = decor,
            MapMin = new Vector2(-map, -map),
            MapMax = new Vector2(map, map),
            Arena = arena,
        }));
        Host.Start(scene);
        // The tests lay their scenes out around the origin.
        Place(Player, Vector2.Zero);
        Host.Module<PhysicsWorld>().SyncTransforms();
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public PlayerController Player => GameManager.Instance.playerController!;

    public PhysicsWorld Physics => Host.Module<PhysicsWorld>();

    public GameOverView? EndScreen => Host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true);

    public int AwardLines => Game.Messages.Count(m => m.Message.StartsWith("Award:  ", StringComparison.Ordinal));

    public AIRole AddBot(Vector2 at, string roleId = "0002", string weaponId = "0000", string name = "Bot")
    {
        var bot = (AIRole)PoolManager.Instance.GetRole(roleId, false);
        bot.Name = name;
        bot.SetWeapon(PoolManager.Instance.GetWeapon(weaponId));
        Place(bot, at);
        return bot;
    }

    /// <summary>Moves a fighter and its weapon (hanging below it) to a point.</summary>
    public static void Place(Role role, Vector2 at)
    {
        role.Rig2D.Position = at;
        role.Rig2D.Velocity = Vector2.Zero;
        role.Weapon.Rig2D.Position = at;
        role.Weapon.Rig2D.Rotation = 0;
        role.Weapon.Rig2D.Velocity = Vector2.Zero;
        role.Weapon.Rig2D.AngularVelocity = 0;
    }

    /// <summary>
    /// Throws <paramref name="striker"/>'s weapon and sends it flat, head first, into
    /// <paramref name="target"/>'s body from the left (or the right), a hair away.
    /// </summary>
    public static void Fling(Role striker, Role target, float speed = 30f, float height = 0.4f, bool fromRight = false)
    {
        if (striker.IsUnderArms)
        {
            striker.ThrowWeapon();
        }
        var w = striker.Weapon;
        var half = 2.9f * w.Volume;
        var side = fromRight ? -1f : 1f;
        var at = target.Rig2D.Position + new Vector2(side * (-1.3f - half - 0.15f), height);
        w.Rig2D.Rotation = 90 * side;
        w.Rig2D.Position = at;
        w.Rig2D.AngularVelocity = 0;
        w.Rig2D.Velocity = new Vector2(side * speed, 0);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// In a bed made with one bot: the player strikes it and is the last one standing (rank 1,
    /// award 100). The end-of-match screen, shown.
    /// </summary>
    public global::Game.Views.GameOverView WinAgainstTheOneBot()
    {
        Step();
        var last = PoolManager.Instance.MatchRoles.OfType<AIRole>().Single();
        Place(last, new System.Numerics.Vector2(20, 0));
        Step();
        Fling(Player, last);
        Assert.True(RunUntil(() => EndScreen is { HasShown: true }, 60));
        return EndScreen!;
    }

    /// <summary>A press and release on <paramref name="button"/>, a frame each, reported as the mouse and as finger 0, as the window does.</summary>
    public void Tap(TetherArena.Engine.Component button)
    {
        var at = Views.ViewTestScene.ScreenCentre(button);
        Host.Input.SetMouse(at, true);
        Host.Input.SetTouches(new[] { new TetherArena.Engine.Input.Touch(0, at, TetherArena.Engine.Input.TouchPhase.Began) });
        Step();
        Host.Input.SetMouse(at, false);
        Host.Input.SetTouches(new[] { new TetherArena.Engine.Input.Touch(0, at, TetherArena.Engine.Input.TouchPhase.Ended) });
        Step();
        Host.Input.ClearTouches();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 120) => Host.RunUntil(condition, maxFrames);

    public void Dispose() => Game.Dispose();
}
