using System.Globalization;
using System.Numerics;
using Game.Data;
using Game.Framework;
using Game.History;
using Game.Memory;
using Game.Replays;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The player's record: totals over the whole history (matches, wins, best rank, coins earned,
/// time in battle) and a chart of rank and survival time over the last matches; pointing at a
/// match (or reaching it with the keys) tells of it, pressing it opens its replay while it is kept.
/// </summary>
/// <remarks>Lifecycle: made on the lobby's first press of its button; read afresh from the history and the replays folder at each show, drawn again on a change of language.</remarks>
public class RecordView : AbstractView
{
    internal Button _close = null!;
    internal Text _matches = null!;
    internal Text _wins = null!;
    internal Text _bestRank = null!;
    internal Text _coins = null!;
    internal Text _time = null!;
    internal SceneObject _chartArea = null!;
    internal Vector2 _chartSize;
    internal SceneObject _chartKey = null!;
    internal Text _chartCaption = null!;
    internal Text _empty = null!;
    internal Text _info = null!;
    internal Text _hint = null!;

    private RecordChart? _chart;
    private MatchRecord? _record;
    private SceneObject? _plot;
    private List<Button> _columns = new();
    private (int Column, LanguageType Language) _told = (-2, LanguageType.ENGLISH);
    private int _hovered = -1;
    private int _selected = -1;
    private int _latest = -1;

    protected override bool IsUIEffectSound => true;

    protected internal override bool IsModal => true;

    protected override bool OnBack() => PressToGoBack(_close);

    public Button CloseButton => _close;

    /// <summary>The chart as drawn (null before the first show).</summary>
    public RecordChart? Chart => _chart;

    /// <summary>A pressable column per match of the chart, oldest first.</summary>
    public IReadOnlyList<Button> Columns => _columns;

    /// <summary>The totals as shown: matches, wins, best rank, coins earned, time played.</summary>
    public (string Matches, string Wins, string BestRank, string Coins, string Time) Totals =>
        (_matches.Value, _wins.Value, _bestRank.Value, _coins.Value, _time.Value);

    public bool ShowsEmpty => _empty.SceneObject.ActiveSelf;

    /// <summary>What the line under the chart says now.</summary>
    public string Info => _info.Value + " " + _hint.Value;

    public override string UIPath() => string.Empty;

    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        Refresh();
    }

    public override void UIEventRegester()
    {
        _close.AddOnClickListenerWithEffectSound(() => Close(null, null));
        EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), Redraw);
    }

    public override void UIEventRemove()
    {
        _close.OnClick.RemoveAllListeners();
        EventCenter.RemoveListener(nameof(GameEvent.CHANGE_LANGUAGE), Redraw);
    }

    /// <summary>Reads the history and the replays folder again and shows them.</summary>
    public void Refresh()
    {
        var history = PlayedMatches.History(Host);
        var files = PlayedMatches.ReplayFiles(Host);
        _chart = RecordChart.Of(history, files, Battle.BattleSceneSettings.Preview(Host).NormalAiRoleCount + 1);
        var record = _record = MatchRecord.Of(history);
        _matches.Value = record.Matches.ToString(CultureInfo.InvariantCulture);
        _wins.Value = record.Wins.ToString(CultureInfo.InvariantCulture);
        _coins.Value = record.CoinsEarned.ToString(CultureInfo.InvariantCulture);
        _time.Value = MatchTexts.Clock(record.SecondsPlayed);
        Redraw();
    }

    // Rank texts and the names in the line under the chart follow the language.
    private void Redraw()
    {
        if (_chart == null)
        {
            return;
        }
        _bestRank.Value = MatchTexts.Rank(_record?.BestRank);
        if (_plot != null)
        {
            Host.Destroy(_plot);
            _plot = null;
        }
        _columns = new List<Button>();
        var empty = _chart.Points.Count == 0;
        _empty.SceneObject.SetActive(empty);
        _chartKey.SetActive(!empty);
        _info.SceneObject.SetActive(!empty);
        // English says "Last match" for one; Chinese has one form for any count.
        if (_chart.Points.Count == 1)
        {
            MultiLanguage.Show(_chartCaption, "433");
        }
        else
        {
            MultiLanguage.Show(_chartCaption, "428", _chart.Points.Count);
        }
        _hint.SceneObject.SetActive(!empty);
        if (!empty)
        {
            (_plot, _columns) = RecordChartDrawing.Build(Host, _chartArea, _chartSize, _chart);
            for (var i = 0; i < _columns.Count; i++)
            {
                var index = i;
                _columns[i].AddOnClickListenerWithEffectSound(() => Open(index));
            }
        }
        _told = (-2, _told.Language);
        (_hovered, _selected, _latest) = (-1, -1, -1);
    }

    /// <summary>Opens the replay of the chart's match <paramref name="index"/> (oldest shown is 0); says so when it is gone or refused.</summary>
    public void Open(int index)
    {
        if (_chart == null || index < 0 || index >= _chart.Points.Count || Host.Service<ReplayViewing>() == null)
        {
            return;
        }
        var point = _chart.Points[index];
        if (point.ReplayFile == null)
        {
            ShowTip(Text("431"));
            return;
        }
        ReplayWatching.Watch(this, point.ReplayFile);
    }

    protected override void OnUpdate()
    {
        // The match pointed at or reached by the keys, whichever moved last: its line under the chart.
        var hovered = _columns.FindIndex(c => c.IsHovered);
        var selected = _columns.FindIndex(c => c.IsSelected);
        if (hovered != _hovered)
        {
            _hovered = hovered;
            _latest = hovered >= 0 ? hovered : selected;
        }
        if (selected != _selected)
        {
            _selected = selected;
            _latest = selected >= 0 ? selected : hovered;
        }
        var column = _latest;
        var language = MemoryManager.Instance.optionMemory.Language;
        if ((column, language) == _told)
        {
            return;
        }
        _told = (column, language);
        for (var i = 0; i < _columns.Count; i++)
        {
            if (_columns[i].TargetGraphic is { } face)
            {
                face.Color = new TetherArena.Engine.Rendering.Color(1f, 1f, 1f, i == column ? 0.14f : 0f);
            }
        }
        Tell(column);
    }

    private void Tell(int column)
    {
        if (_chart == null || column < 0 || column >= _chart.Points.Count)
        {
            MultiLanguage.Show(_info, "432");
            _hint.Value = string.Empty;
            return;
        }
        var point = _chart.Points[column];
        var m = point.Match;
        MultiLanguage.Show(_info, "429", point.Number, MatchTexts.Date(m.Date), m.Rank, MatchTexts.Clock(m.Survival), MatchTexts.RoleName(m.Fighter), MatchTexts.WeaponName(m.Weapon));
        var canWatch = Host.Service<ReplayViewing>() != null;
        _hint.Value = !canWatch ? string.Empty : Text(point.ReplayFile != null ? "430" : "431");
    }

    private static string Text(string id, params object[] args) => LanguageDataStorage.Instance.GetText(id, args);

    private static void ShowTip(string text) => ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { text });
}
