/*
 * Pins how BattleSceneSettings.Parse turns JSON text into a BattleSceneOptions value. One test
 * compares the shipped file and a null text with the built-in defaults, then reads a text that
 * sets seven members; the other feeds texts with one fault each. Parse hands its complaints to a
 * callback, here a list's Add, so a test sees both the value that came back and what was reported.
 */
using System.Numerics;
using Game.Battle;
using TetherArena.Engine.Content;

namespace TetherArena.Game.Tests.Battle;

public class BattleSceneSettingsTests
{
    [Fact]
    public void The_shipped_settings_are_the_defaults_and_a_file_s_values_are_read()
    {
        var errors = new List<string>();
        var shipped = new ContentStore(GameFixture.RepositoryContent).LoadText(BattleSceneSettings.ResourcePath);
        Assert.NotNull(shipped);
        Assert.Equal(BattleSceneOptions.Default, BattleSceneSettings.Parse(shipped, errors.Add));
        Assert.Equal(BattleSceneOptions.Default, BattleSceneSettings.Parse(null, errors.Add));

        // The two zeros must come through as values: a zero count or clearance is a setting, not a
        // missing member.
        var read = BattleSceneSettings.Parse("""
            {"monsterCount":7,"aiRoleCount":0,"mapMin":[-10,-20],"mapMax":[30,40],"spawnClearance":3.5,"playerClearance":0,"wallMargin":2}
            """, errors.Add);
        Assert.Empty(errors);
        Assert.Equal(BattleSceneOptions.Default with
        {
            MonsterCount = 7,
            AiRoleCount = 0,
            MapMin = new Vector2(-10, -20),
            MapMax = new Vector2(30, 40),
            SpawnClearance = 3.5f,
            PlayerClearance = 0,
            WallMargin = 2,
        }, read);
    }

    /// <summary>
    /// Each row has one fault and the text its report must contain. In the last row both corners
    /// are well formed, but the minimum x of 10 lies above the maximum x of 5: both corners fall
    /// back, with one report.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "the top level")]
    [InlineData("{\"monsterCount\":", "not valid JSON")]
    [InlineData("{\"monsterCount\":-1}", "\"monsterCount\"")]
    [InlineData("{\"aiRoleCount\":2.5}", "\"aiRoleCount\"")]
    [InlineData("{\"aiRoleCount\":\"10\"}", "\"aiRoleCount\"")]
    [InlineData("{\"monsterCount\":100001}", "\"monsterCount\"")]
    [InlineData("{\"spawnClearance\":-3}", "\"spawnClearance\"")]
    [InlineData("{\"mapMin\":[1]}", "\"mapMin\"")]
    [InlineData("{\"mapMax\":{\"x\":1,\"y\":2}}", "\"mapMax\"")]
    [InlineData("{\"mapMin\":[10,10],\"mapMax\":[5,20]}", "\"mapMin\"")]
    public void A_bad_member_is_reported_and_keeps_the_default(string json, string named)
    {
        var errors = new List<string>();
        Assert.Equal(BattleSceneOptions.Default, BattleSceneSettings.Parse(json, errors.Add));
        var error = Assert.Single(errors);
        Assert.Contains(named, error, StringComparison.Ordinal);
    }
}
