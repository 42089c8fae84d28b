using System.Globalization;
using System.Numerics;
using Game.History;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views;

/// <summary>
/// Draws the record's chart with the interface's own pieces: survival time as bars against the
/// left axis (m:ss), rank as a gold line with a mark per match against the right axis (1 at the
/// top), grid lines, the matches' numbers along the bottom, and over each match a pressable
/// column (the keys reach it too) that opens its replay. A match whose replay is gone has a dim mark.
/// </summary>
public static class RecordChartDrawing
{
    public const float LeftMargin = 130;
    public const float RightMargin = 100;
    public const float TopMargin = 24;
    public const float BottomMargin = 56;
    public const float LabelSize = 26;

    public static readonly Color BarColor = new(0.33f, 0.72f, 0.86f, 0.85f);
    public static readonly Color LineColor = new(1f, 0.8f, 0.3f);
    public static readonly Color AxisColor = new(0.95f, 0.96f, 1f, 0.55f);
    public static readonly Color GridColor = new(0.95f, 0.96f, 1f, 0.12f);

    // The rank axis labels each rank up to this worst rank; its labels are then still apart.
    private const int EveryRankUpTo = 7;

    // Matches fewer than this still get columns this wide: a few matches do not fill the chart with slabs.
    private const int FewestColumns = 12;

    /// <summary>Builds the chart into a new child of <paramref name="area"/> (its size in reference units); returns the child and a column per match, oldest first.</summary>
    public static (SceneObject Plot, List<Button> Columns) Build(GameHost host, SceneObject area, Vector2 size, RecordChart chart)
    {
        var plot = UiObject.Create("Plot", area);
        UiKit.Stretch(UiKit.Rect(plot));
        var left = -size.X / 2 + LeftMargin;
        var right = size.X / 2 - RightMargin;
        var bottom = -size.Y / 2 + BottomMargin;
        var top = size.Y / 2 - TopMargin;
        var width = right - left;
        var height = top - bottom;

        // Grid and the time axis's labels: thirds of the top time.
        for (var k = 0; k <= 3; k++)
        {
            var y = bottom + height * k / 3f;
            Line(host, plot, new Vector2(left, y), new Vector2(right, y), k == 0 ? 3 : 2, k == 0 ? AxisColor : GridColor);
            Label(plot, "Time" + k, MatchTexts.Clock(chart.Longest * k / 3), new Vector2(left - 64, y), new Vector2(112, 36), BarColor with { A = 1 }, TextAlignment.MiddleRight);
        }
        Line(host, plot, new Vector2(left, bottom), new Vector2(left, top), 3, AxisColor);
        Line(host, plot, new Vector2(right, bottom), new Vector2(right, top), 3, AxisColor);
        foreach (var rank in RankTicks(chart.BottomRank))
        {
            Label(plot, "Rank" + rank, MatchTexts.Rank(rank), new Vector2(right + 52, RankY(rank, chart, bottom, height)), new Vector2(96, 36), LineColor, TextAlignment.MiddleLeft);
        }

        var columns = new List<Button>();
        var count = chart.Points.Count;
        var step = width / Math.Max(count, FewestColumns);
        Vector2? last = null;
        var marks = new List<(Vector2 At, bool Kept)>();
        for (var i = 0; i < count; i++)
        {
            var point = chart.Points[i];
            var x = left + step * (i + 0.5f);
            var barHeight = (float)(height * Math.Clamp(point.Match.Survival / chart.Longest, 0, 1));
            Rectangle(host, plot, "Bar" + i, new Vector2(x, bottom + barHeight / 2), new Vector2(step * 0.56f, Math.Max(2, barHeight)), BarColor);
            if (chart.IsCut(point.Match.Survival))
            {
                // A break across the top of a bar that runs on past the axis.
                var cut = Rectangle(host, plot, "Cut" + i, new Vector2(x, top - 14), new Vector2(step * 0.8f, 5), UiKit.BodyColor);
                cut.RectTransform.LocalAngle = 20f;
            }
            var at = new Vector2(x, RankY(point.Match.Rank, chart, bottom, height));
            if (last is { } from)
            {
                Line(host, plot, from, at, 4, LineColor);
            }
            last = at;
            marks.Add((at, point.ReplayFile != null));
            if (i == 0 || i == count - 1 || point.Number % 10 == 0)
            {
                Label(plot, "Number" + i, point.Number.ToString(CultureInfo.InvariantCulture), new Vector2(x, bottom - 28), new Vector2(72, 36), UiKit.BodyColor.WithAlpha(0.8f), TextAlignment.MiddleCenter);
            }
        }
        // The marks over the whole line, the columns over everything.
        for (var i = 0; i < marks.Count; i++)
        {
            var mark = Rectangle(host, plot, "Mark" + i, marks[i].At, new Vector2(16, 16), marks[i].Kept ? LineColor : LineColor.WithAlpha(0.4f));
            mark.RectTransform.LocalAngle = 45f;
        }
        for (var i = 0; i < count; i++)
        {
            columns.Add(Column(host, plot, i, new Vector2(left + step * (i + 0.5f), bottom + height / 2), new Vector2(step, height + 8)));
        }
        return (plot, columns);
    }

    /// <summary>Where a rank lies on the plot: 1 at the top, the chart's bottom rank at the bottom.</summary>
    internal static float RankY(int rank, RecordChart chart, float bottom, float height) =>
        bottom + height * (1f - (Math.Clamp(rank, 1, chart.BottomRank) - 1f) / (chart.BottomRank - 1f));

    /// <summary>
    /// Every rank while they fit (up to <see cref="EveryRankUpTo"/>: a skipped rank between
    /// labelled ones reads as a missing rank); beyond, 1, the bottom rank and between them every
    /// rank a round step apart (1, 2, 5, 10, 20... chosen for at most five spans): #1, #3 ... #11
    /// for a normal match, #1, #11 ... #41 for the largest arena. A tick too close above the
    /// bottom one is left out.
    /// </summary>
    internal static IEnumerable<int> RankTicks(int bottom)
    {
        if (bottom <= EveryRankUpTo)
        {
            return Enumerable.Range(1, Math.Max(1, bottom));
        }
        var step = 1;
        for (var k = 0; (bottom - 1) / (double)step > 5; k++)
        {
            step = (k % 3) switch { 0 => step * 2, 1 => step * 5 / 2, _ => step * 2 };
        }
        var ticks = new List<int>();
        for (var rank = 1; rank < bottom && bottom - rank >= (step + 1) / 2; rank += step)
        {
            ticks.Add(rank);
        }
        ticks.Add(bottom);
        return ticks;
    }

    private static Button Column(GameHost host, SceneObject plot, int i, Vector2 centre, Vector2 size)
    {
        var obj = UiObject.Create("Column" + i, plot);
        UiKit.Centre(UiKit.Rect(obj), centre, size);
        var face = obj.AddComponent<Image>();
        face.Sprite = UiKit.Sprite(host, "White");
        // Seen only while pointed at or focused (the record lights it); it still takes presses.
        face.Color = new Color(1f, 1f, 1f, 0f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    private static Image Rectangle(GameHost host, SceneObject parent, string name, Vector2 centre, Vector2 size, Color color)
    {
        var image = UiKit.Picture(host, parent, name, "White", centre, size);
        image.Color = color;
        return image;
    }

    /// <summary>A straight stroke: a thin rectangle turned from one point to the other.</summary>
    private static void Line(GameHost host, SceneObject parent, Vector2 from, Vector2 to, float width, Color color)
    {
        var along = to - from;
        var stroke = Rectangle(host, parent, "Line", (from + to) / 2, new Vector2(along.Length() + width * 0.5f, width), color);
        stroke.RectTransform.LocalAngle = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
    }

    private static void Label(SceneObject parent, string name, string value, Vector2 centre, Vector2 size, Color color, TextAlignment alignment)
    {
        var text = UiKit.Label(parent, name, value, centre, size, LabelSize, color, alignment);
        text.Wrap = false;
    }
}
