/*
 * Lets the autopilot play whole stretches of the game, from the title through the lobby into
 * matches, with no help from the test. Each test prepares the saved player or the scenes, attaches
 * the pilot, starts the host at a scene and runs until a condition holds or the frame limit is
 * reached. The results are read from the player's memory, the active scene and the match reports,
 * which a small in-memory sink collects.
 */
using Game.Autoplay;
using Game.Diagnostics;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine;

namespace TetherArena.Game.Tests.Autoplay;

public sealed class PilotTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class Sink : IMatchReportSink
    {
        public List<string> Lines { get; } = new();

        public void Write(string jsonLine) => Lines.Add(jsonLine);
    }

    [Fact]
    public void The_pilot_names_the_fighter_through_the_dialog_and_reaches_the_arena()
    {
        var host = _game.Host;
        Pilot.Attach(host);
        host.Start("Title");
        // The limit of 3600 frames keeps a stuck pilot from hanging the test; the run then returns
        // false and the assertion fails.
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == "Game", 60 * 60));
        var name = MemoryManager.Instance.playerMemory.PlayerName;
        Assert.StartsWith("Pilot", name);
        // "Pilot" has five letters, so three or four characters follow it.
        Assert.InRange(name.Length, 8, 9);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void In_the_lobby_the_pilot_scrolls_to_an_owned_fighter_out_of_sight_and_taps_it()
    {
        var host = _game.Host;
        var player = MemoryManager.Instance.playerMemory;
        // The player is given a name and two fighters before the scene starts, since the lobby
        // builds its list from this memory.
        player.playerName = "Tester";
        player.ownRoleIDList = new List<string> { "0008", "0009" };
        player.roleID = "0008";
        Pilot.Attach(host);
        host.Start("SelectRole");
        host.Step();
        var list = ViewManager.Instance.GetView<SelectView>()!._roleList;
        // Counted before the pilot acts, so that only later clicks matter in the check at the end.
        var clicks = host.Module<TetherArena.Engine.Audio.AudioModule>().Recording!.PlaysOf("Click").Count();
        var furthest = 0f;
        Assert.True(host.RunUntil(() =>
        {
            // The list is read only while the lobby is active. Its furthest offset is kept,
            // because the list may have moved back by the time the scene changes.
            if (host.Scenes.Active.Name == "SelectRole")
            {
                furthest = MathF.Max(furthest, list.Content!.AnchoredPosition.Y);
            }
            return host.Scenes.Active.Name != "SelectRole";
        }, 60 * 30));

        Assert.True(furthest > 100, $"the fighter list was not scrolled (content at {furthest})");
        Assert.Contains(player.roleID, new[] { "0008", "0009" });
        // The tap on the fighter, the weapon and the start button each click.
        Assert.True(host.Module<TetherArena.Engine.Audio.AudioModule>().Recording!.PlaysOf("Click").Count() >= clicks + 2);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Autoplayed_matches_report_awards_that_add_up_to_the_saved_money_and_the_run_ends_after_them()
    {
        var host = _game.Host;
        var sink = new Sink();
        // The sink and the small arena are put in place before the host starts, so the first match
        // already uses both.
        host.SetService<IMatchReportSink>(sink);
        // A small arena, so that matches are short.
        host.Scenes.Register("Game", scene => global::Game.Battle.BattleScene.Build(scene, new global::Game.Battle.BattleSceneOptions
        {
            MapMin = new System.Numerics.Vector2(-20, -20),
            MapMax = new System.Numerics.Vector2(20, 20),
            MonsterCount = 15,
            AiRoleCount = 3,
            Decor = false,
        }));
        // After the third match the recorder asks the host to quit, which is what ends the run
        // below.
        MatchRecorder.Attach(host, matchLimit: 3);
        Pilot.Attach(host);
        host.Start("Title");
        Assert.True(host.RunUntil(() => host.QuitRequested, 60 * 60 * 20));

        Assert.Equal(3, sink.Lines.Count);
        // A new player's money, carried from match to match as a running balance.
        var money = 500;
        foreach (var line in sink.Lines)
        {
            var report = System.Text.Json.Nodes.JsonNode.Parse(line)!;
            var rank = (int)report["rank"]!;
            var award = (int)report["award"]!;
            var multiple = (int)report["multipleTaken"]!;
            Assert.Equal(GameOverView.ComputeAward(rank, report["fighters"]!.AsArray().Count - 1), award);
            Assert.Contains(multiple, new[] { 1, 2, 3 });
            // Draws in the lobby between two matches are the only other spending.
            var spent = (int)report["lobbySpent"]!;
            Assert.Equal(0, spent % SelectView.Price);
            // Each report must continue the last: balance minus lobby spending is the money before
            // the match, and adding award times multiple gives the money after it. With 500 and
            // nothing spent, an award of 20 taken twice would leave 540.
            Assert.Equal(money - spent, (int)report["moneyBefore"]!);
            money = (int)report["moneyAfter"]!;
            Assert.Equal((int)report["moneyBefore"]! + award * multiple, money);
        }
        Assert.Equal("SelectRole", host.Scenes.Active.Name);
        Assert.Empty(_game.Errors);

        // Starting the game anew reads the money back from the save, so the sum must have been
        // written and not only held in memory.
        _game.Restart();
        Assert.Equal(money, MemoryManager.Instance.playerMemory.Money);
    }
}
