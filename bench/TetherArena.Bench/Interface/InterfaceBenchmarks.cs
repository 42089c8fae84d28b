using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Views;
using TetherArena.Bench.Match;
using TetherArena.Engine.UI;

namespace TetherArena.Bench.Interface;

/// <summary>
/// One frame of the interface, drawing included (the draw list the window paints): the lobby
/// with its fighter and weapon lists both scrolling, and the battle's HUD over a small match
/// (the player and four bots, no monsters, no floor: mostly the HUD's ranking, markers and
/// canvas). Each against a frame of an empty scene on the same host, the frame loop's floor.
/// Nothing should be allocated per frame.
/// </summary>
[BenchmarkCategory("Interface")]
public class InterfaceBenchmarks
{
    private MatchRun _run = null!;
    private ScrollRect[] _lists = Array.Empty<ScrollRect>();
    private int _frame;

    internal IReadOnlyList<ScrollRect> Lists => _lists;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _run = MatchRun.StartScene(_ => { }, warmUpSeconds: 0.5f);

    [GlobalSetup(Target = nameof(LobbyFrame))]
    public void SetupLobby()
    {
        _run = MatchRun.StartScene(null, sceneName: "SelectRole", warmUpSeconds: 1f);
        var view = _run.Host.Scenes.FindObjectOfType<SelectView>(includeInactive: true)
            ?? throw new InvalidOperationException("The lobby has no list view.");
        _lists = new ScrollRect[] { view._roleList, view._weaponList };
    }

    [GlobalSetup(Target = nameof(HudFrame))]
    public void SetupHud()
    {
        _run = MatchRun.StartScene(scene => BattleScene.Build(scene, new BattleSceneOptions
        {
            MonsterCount = 0,
            AiRoleCount = 4,
            Decor = false,
        }), warmUpSeconds: 1f);
        if (_run.Host.Scenes.FindObjectOfType<GameView>() == null)
        {
            throw new InvalidOperationException("The battle shows no HUD.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark(Baseline = true, Description = "frame: empty scene")]
    public void EmptyFrame() => _run.Host.Step();

    [Benchmark(Description = "frame: lobby, both lists scrolling")]
    public void LobbyFrame()
    {
        // Flicked up and down in turn, as a finger would, every half second.
        if (_frame++ % 30 == 0)
        {
            var velocity = new System.Numerics.Vector2(0, (_frame / 30 % 2 == 0 ? 1 : -1) * 1500f);
            foreach (var list in _lists)
            {
                list.Velocity = velocity;
            }
        }
        _run.Host.Step();
    }

    [Benchmark(Description = "frame: battle HUD over a small match")]
    public void HudFrame() => _run.Host.Step();
}
