using System.Text.Json.Nodes;
using Game.Battle;
using Game.Memory;
using Game.Views;
using TetherArena.Engine;

namespace Game.Diagnostics;

/// <summary>
/// Follows the matches of a run, whoever plays them: notes the saved money when a match begins,
/// and when an award button of the end screen is pressed, reports the match (the battle's own
/// summary plus <c>moneyBefore</c>, <c>moneyAfter</c>, <c>multipleTaken</c> and <c>lobbySpent</c>,
/// the money spent on draws since the last match or the start of the run) to the host's
/// <see cref="IMatchReportSink"/>. After <see cref="MatchLimit"/> matches the run
/// ends once the lobby is back.
/// </summary>
/// <remarks>Lifecycle: made once by <see cref="Attach"/>, kept across scenes, looks at the scene once per frame.</remarks>
public sealed class MatchRecorder : Component
{
    private Scene? _battle;
    private GameOverView? _hookedView;
    private int _moneyBefore;
    private double _startedAt;
    private int? _moneyLeft;

    /// <summary>Matches whose award was taken.</summary>
    public int MatchesDone { get; private set; }

    /// <summary>The last report written.</summary>
    public string? LastReport { get; private set; }

    /// <summary>Ends the run once this many matches are done and the lobby is back; 0: never.</summary>
    public int MatchLimit { get; set; }

    /// <summary>
    /// Nobody plays the screens (a headless run of the battle scene without the pilot): a match
    /// is reported when its end screen shows, or after <see cref="MatchSeconds"/>, with no award
    /// taken (<c>multipleTaken</c> 0), and the next match is loaded until <see cref="MatchLimit"/>.
    /// </summary>
    public bool Unattended { get; set; }

    /// <summary>The longest an unattended match runs, in game seconds.</summary>
    public float MatchSeconds { get; set; } = 600f;

    private bool _reportedThisBattle;

    public static MatchRecorder Attach(GameHost host, int matchLimit)
    {
        var obj = host.Scenes.Persistent.CreateObject(nameof(MatchRecorder));
        var recorder = obj.AddComponent<MatchRecorder>();
        recorder.MatchLimit = matchLimit;
        return recorder;
    }

    protected override void OnUpdate()
    {
        var scene = Host.Scenes.Active;
        _moneyLeft ??= MemoryManager.Instance.playerMemory.Money;
        if (scene.Name == BattleContent.SceneName)
        {
            if (!ReferenceEquals(scene, _battle))
            {
                _battle = scene;
                _hookedView = null;
                _moneyBefore = MemoryManager.Instance.playerMemory.Money;
                _startedAt = Host.Time.FixedTime;
                _reportedThisBattle = false;
            }
            var view = Game.UI.ViewManager.Instance.FindView<GameOverView>();
            if (Unattended)
            {
                EndUnattended(view);
            }
            else if (view is { HasShown: true } && !ReferenceEquals(view, _hookedView) && !Game.Replays.BattleInputs.Of(Host).IsPlaying)
            {
                // A replay's end screen is not a match played: it reports nothing.
                Hook(view);
            }
        }
        else if (MatchLimit > 0 && MatchesDone >= MatchLimit && scene.Name == Login.LobbySceneName)
        {
            Host.RequestQuit();
        }
    }

    // Apart from the frame's update: a lambda's captured view would be allocated on every call
    // of the method that holds it, hooked or not.
    private void Hook(GameOverView view)
    {
        _hookedView = view;
        // Added after the view's own listeners, so the award is credited when these run.
        view.TakeAwardButton?.OnClick.AddListener(() => Report(view, 1));
        view.MultipleAwardButton?.OnClick.AddListener(() => Report(view, view.Multiple));
    }

    private void EndUnattended(GameOverView? view)
    {
        if (_reportedThisBattle || (view is not { HasShown: true } && Host.Time.FixedTime - _startedAt < MatchSeconds))
        {
            return;
        }
        _reportedThisBattle = true;
        Write(multiple: 0);
        if (MatchLimit > 0 && MatchesDone >= MatchLimit)
        {
            Host.RequestQuit();
        }
        else
        {
            Loading.Instance.LoadScene(BattleContent.SceneName);
        }
    }

    private void Report(GameOverView view, int multiple)
    {
        if (!ReferenceEquals(view, _hookedView))
        {
            return;
        }
        _hookedView = null;
        Write(multiple);
    }

    private void Write(int multiple)
    {
        MatchesDone++;
        var node = JsonNode.Parse(MatchReport.FromHost(Host, Host.Settings.Seed, _startedAt).ToJson())!.AsObject();
        node["match"] = MatchesDone;
        node["moneyBefore"] = _moneyBefore;
        node["moneyAfter"] = MemoryManager.Instance.playerMemory.Money;
        node["multipleTaken"] = multiple;
        node["lobbySpent"] = (_moneyLeft ?? _moneyBefore) - _moneyBefore;
        _moneyLeft = MemoryManager.Instance.playerMemory.Money;
        LastReport = node.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Host.Service<IMatchReportSink>()?.Write(LastReport);
    }
}
