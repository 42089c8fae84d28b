using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Game.Battle;
using TetherArena.Engine.Input;

namespace TetherArena.Game.Tests;

/// <summary>
/// A seeded match, run twice for the same frame steps and the same inputs, ends in the same
/// state, whether it was drawn or not: what is only seen never changes what is played.
/// </summary>
public sealed class DeterminismTests
{
    private const int Frames = 1500;

    /// <summary>Hashes every fighter's and monster's position, level and experience in the running match.</summary>
    internal static (string Hash, int Fighters, int Monsters, int Growth) StateHash()
    {
        var text = new StringBuilder();
        var pool = PoolManager.Instance;
        foreach (var role in pool.MatchRoles)
        {
            var p = role.Rig2D.Position;
            var w = role.Weapon.Rig2D.Position;
            text.Append(CultureInfo.InvariantCulture, $"R {role.Name} {role.IsDestroyed} {role.Level} {role.Exp} {Bits(p.X)} {Bits(p.Y)} {Bits(w.X)} {Bits(w.Y)} {Bits(role.Weapon.Rig2D.Rotation)}\n");
        }
        foreach (var monster in pool.MonsterList)
        {
            var p = monster.Transform.Position;
            text.Append(CultureInfo.InvariantCulture, $"M {monster.Hp} {Bits(p.X)} {Bits(p.Y)} {Bits(monster.Rate)}\n");
        }
        var growth = pool.MatchRoles.Sum(r => r.Level - 1 + r.Exp);
        return (Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))), pool.MatchRoles.Count, pool.MonsterList.Count, growth);
    }

    /// <summary>Runs the game's battle scene headless and hashes its state.</summary>
    private static (string Hash, int Fighters, int Monsters, int Growth) RunMatch(int seed)
    {
        using var game = new GameFixture(seed: seed);
        game.Host.Start(BattleContent.SceneName);
        game.Host.Step(Frames);
        Assert.Empty(game.Errors);
        return StateHash();
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// A frame's length from a seeded list of its own: from a fast screen's to a slow machine's,
    /// now and then a stall longer than the cut.
    /// </summary>
    internal static float[] FrameSteps(int seed, int count)
    {
        var random = new Random(seed);
        var steps = new float[count];
        for (var i = 0; i < count; i++)
        {
            steps[i] = random.Next(50) == 0 ? 0.3f : (float)(1.0 / 144 + random.NextDouble() * (1.0 / 20 - 1.0 / 144));
        }
        return steps;
    }

    /// <summary>
    /// The player's hands by frame: the arrow keys turn every 40 frames, Space throws and recalls
    /// every 97, the A and S debugging keys once each.
    /// </summary>
    internal static void ScriptInput(InputState input, int frame)
    {
        input.BeginFrame();
        Key[] arrows = { Key.Left, Key.Up, Key.Right, Key.Down };
        if (frame % 40 == 0)
        {
            foreach (var key in arrows)
            {
                input.KeyUp(key);
            }
            input.KeyDown(arrows[frame / 40 % 4]);
        }
        foreach (var (key, at) in new[] { (Key.Space, 97), (Key.A, 301), (Key.S, 401) })
        {
            if (frame % at == 0 && frame > 0)
            {
                input.KeyDown(key);
            }
            else if (frame % at == 1)
            {
                input.KeyUp(key);
            }
        }
    }

    /// <summary>A seeded battle played by the scripted hands over the given frame steps.</summary>
    private static (string Hash, int Fighters, int Monsters, int Growth) RunScripted(int seed, bool drawing, float[] steps)
    {
        using var game = new GameFixture(seed: seed, drawing: drawing);
        if (drawing)
        {
            // A smaller window sees less of the arena: nothing of the match may depend on it.
            game.Host.Input.SetScreenSize(1280, 720);
        }
        game.Host.Start(BattleContent.SceneName);
        for (var i = 0; i < steps.Length; i++)
        {
            ScriptInput(game.Host.Input, i);
            game.Host.RunFrame(steps[i]);
        }
        Assert.Empty(game.Errors);
        return StateHash();
    }

    [Fact]
    public void A_seeded_match_run_twice_for_the_same_steps_ends_with_the_same_state_hash()
    {
        var first = RunMatch(seed: 77);
        var second = RunMatch(seed: 77);
        // Something happened worth hashing: fighters grew by their hits.
        Assert.True(first.Fighters > 1 && first.Monsters > 0 && first.Growth > 0, $"{first}");
        Assert.Equal(first, second);
        // The hash sees the match: another seed places everything elsewhere.
        Assert.NotEqual(first.Hash, RunMatch(seed: 78).Hash);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    public void A_played_match_is_the_same_drawn_or_not_at_fixed_or_varying_frame_steps(int seed, int stepsSeed)
    {
        var steps = stepsSeed == 0 ? Enumerable.Repeat(1f / 60f, 1200).ToArray() : FrameSteps(stepsSeed, 1200);
        var drawn = RunScripted(seed, drawing: true, steps);
        var undrawn = RunScripted(seed, drawing: false, steps);
        Assert.True(drawn.Growth > 0, $"{drawn}");
        Assert.Equal(drawn, undrawn);
    }
}
