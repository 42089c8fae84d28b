using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Game.Battle;

namespace TetherArena.Game.Tests;

/// <summary>A seeded match, run twice for the same fixed steps, ends in the same state.</summary>
public sealed class DeterminismTests
{
    private const int Frames = 1500;

    /// <summary>Runs the game's battle scene headless and hashes every fighter's and monster's position, level and experience.</summary>
    private static (string Hash, int Fighters, int Monsters, int Growth) RunMatch(int seed)
    {
        using var game = new GameFixture(seed: seed);
        game.Host.Start(BattleContent.SceneName);
        game.Host.Step(Frames);
        Assert.Empty(game.Errors);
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

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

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
}
