using System.Numerics;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.Battle.Feedback;

/// <summary>
/// A line in the upper left corner of the battle screen for each defeat ("Thunder beat Stone",
/// text "300" in the current language, following a switch), newest on top, each fading after a
/// few seconds. It has
/// its own canvas under the battle's screens and catches no presses.
/// </summary>
public sealed class DefeatFeed : Component
{
    public const string TextId = "300";
    public const int MaxLines = 4;
    public const float ShowSeconds = 4f;
    public const float FadeSeconds = 1f;

    /// <summary>Just under the HUD's own layer: every screen and dialog covers the lines.</summary>
    public const int SortingOrder = -5;

    private const float LineHeight = 40f;
    private const float Width = 560f;

    private readonly List<(SceneObject Row, Text Text, Image Plate)> _rows = new();

    // Who each row shows now: the row's label is told only when that changes.
    private readonly List<(string, string)?> _shown = new();

    // Each row's own two arguments for its label, filled afresh when the row's line changes: the
    // label keeps them to follow a switch of language, so every row needs its own pair.
    private readonly List<object[]> _rowArgs = new();
    private readonly List<(string Winner, string Loser, float Age)> _lines = new();

    /// <summary>The rows that show a line now (the enemy markers keep clear of them).</summary>
    public IEnumerable<RectTransform> ShownRows => _rows.Take(_lines.Count).Select(r => (RectTransform)r.Row.Transform);

    /// <summary>How many rows show a line now (with <see cref="ShownRow"/>: read every frame without a query).</summary>
    public int ShownRowCount => Math.Min(_lines.Count, _rows.Count);

    /// <summary>The <paramref name="index"/>th of <see cref="ShownRows"/>.</summary>
    public RectTransform ShownRow(int index) => (RectTransform)_rows[index].Row.Transform;

    /// <summary>The lines shown now, newest first.</summary>
    public IEnumerable<string> Lines => _rows.Take(_lines.Count).Select(r => r.Text.Value);

    /// <summary>Builds the feed at the root of <paramref name="scene"/> (the battle being built).</summary>
    public static DefeatFeed Build(Scene scene)
    {
        var host = scene.Host;
        var root = UiObject.Create("DefeatFeed");
        scene.Add(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var feed = root.AddComponent<DefeatFeed>();
        for (var i = 0; i < MaxLines; i++)
        {
            var row = UiObject.Create("Line" + i, root);
            // Below the level panel of the upper left corner.
            UiKit.Place(UiKit.Rect(row), new Vector2(0, 1), new Vector2(24, -190 - i * (LineHeight + 6)), new Vector2(Width, LineHeight), new Vector2(0, 1));
            var plate = row.AddComponent<Image>();
            plate.Sprite = UiKit.Sprite(host, "White");
            plate.Color = new Color(0.04f, 0.05f, 0.09f, 0.55f);
            plate.RaycastTarget = false;
            var text = UiKit.Label(row, "Text", string.Empty, new Vector2(0, 0), new Vector2(Width - 24, LineHeight), 26, UiKit.BodyColor, TextAlignment.MiddleLeft);
            text.Wrap = false;
            row.SetActive(false);
            feed._rows.Add((row, text, plate));
            feed._shown.Add(null);
            feed._rowArgs.Add(new object[2]);
        }
        return feed;
    }

    /// <summary>Adds the line for <paramref name="winner"/> beating <paramref name="loser"/>.</summary>
    public void Add(string winner, string loser)
    {
        _lines.Insert(0, (winner, loser, 0f));
        if (_lines.Count > MaxLines)
        {
            _lines.RemoveAt(_lines.Count - 1);
        }
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (_lines.Count == 0)
        {
            return;
        }
        var dt = Host.Time.UnscaledDeltaTime;
        for (var i = _lines.Count - 1; i >= 0; i--)
        {
            var (winner, loser, age) = _lines[i];
            age += dt;
            if (age >= ShowSeconds + FadeSeconds)
            {
                _lines.RemoveAt(i);
                continue;
            }
            _lines[i] = (winner, loser, age);
        }
        Refresh();
    }

    private void Refresh()
    {
        for (var i = 0; i < _rows.Count; i++)
        {
            var (row, text, plate) = _rows[i];
            var shown = i < _lines.Count;
            if (row.ActiveSelf != shown)
            {
                row.SetActive(shown);
            }
            if (!shown)
            {
                continue;
            }
            var (winner, loser, age) = _lines[i];
            var alpha = age <= ShowSeconds ? 1f : Math.Clamp(1f - (age - ShowSeconds) / FadeSeconds, 0f, 1f);
            if (_shown[i] != (winner, loser))
            {
                _shown[i] = (winner, loser);
                var args = _rowArgs[i];
                args[0] = winner;
                args[1] = loser;
                MultiLanguage.Show(text, TextId, args);
            }
            text.Color = UiKit.BodyColor.WithAlpha(alpha);
            plate.Color = new Color(0.04f, 0.05f, 0.09f, 0.55f * alpha);
        }
    }
}
