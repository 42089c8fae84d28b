/*
 * Builds the record dialog on the panel that WideDialog returns, stacking totals, chart key,
 * chart, information lines and close button from top to bottom. Only the fixed parts are made
 * here; the chart area stays an empty object, passed to the view with its size. The key takes its
 * colours and margins from RecordChartDrawing, so it matches what that class defines for the
 * drawing.
 */
using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>
/// "Prefabs/UI/RecordView": a panel over a dimmed screen with the title, five totals in a row,
/// the chart's key, the chart (drawn at each show), a line telling of the match pointed at, and
/// the close button.
/// </summary>
public static class RecordViewTemplate
{
    public static readonly Vector2 PanelSize = new(1720, 1000);
    public static readonly Vector2 ChartSize = new(1600, 480);

    public static SceneObject Build(GameHost host)
    {
        var (root, view, panel) = WideDialog.Build<RecordView>(host, PanelSize);
        UiKit.LocalLabel(panel, "Title", "420", new Vector2(0, 440), new Vector2(1200, 80), UiKit.TitleSize, UiKit.TitleColor);

        // The order here fixes both the place from left to right and the index in values, which
        // the assignment after the loop unpacks by position. Reordering one without the other puts
        // numbers under the wrong captions.
        var totals = new (string Name, string CaptionId)[] { ("Matches", "421"), ("Wins", "422"), ("BestRank", "423"), ("Coins", "424"), ("Time", "425") };
        var values = new Text[totals.Length];
        for (var i = 0; i < totals.Length; i++)
        {
            // Boxes centre on -640, -320, 0, 320 and 640; at 296 wide they leave gaps of 24.
            var box = UiKit.Panel(host, panel, new Vector2(-640 + 320 * i, 330), new Vector2(296, 124), "PanelDark").SceneObject;
            box.Name = totals[i].Name;
            values[i] = UiKit.Label(box, "Value", "0", new Vector2(0, 18), new Vector2(260, 60), 46, UiKit.TitleColor);
            values[i].Wrap = false;
            UiKit.LocalLabel(box, "Caption", totals[i].CaptionId, new Vector2(0, -34), new Vector2(270, 40), 26, UiKit.BodyColor.WithAlpha(0.85f)).Wrap = false;
        }
        (view._matches, view._wins, view._bestRank, view._coins, view._time) = (values[0], values[1], values[2], values[3], values[4]);

        // The frame spans 258 down to -282, enclosing both the key (254 to 210) and the chart (220
        // to -260). It is made before them and takes no raycasts.
        var chartFrame = UiKit.Panel(host, panel, new Vector2(0, -12), new Vector2(ChartSize.X + 40, 540), "PanelDark");
        chartFrame.SceneObject.Name = "ChartFrame";
        chartFrame.RaycastTarget = false;

        var key = UiObject.Create("Key", panel);
        UiKit.Centre(UiKit.Rect(key), new Vector2(0, 232), new Vector2(ChartSize.X, 44));
        // The chart's side edges moved in by its margins, measured from the centre, so the key
        // lines up with the plot and not with the whole chart area.
        var left = -ChartSize.X / 2 + RecordChartDrawing.LeftMargin;
        var right = ChartSize.X / 2 - RecordChartDrawing.RightMargin;
        Swatch(host, key, "BarSwatch", new Vector2(left + 12, 0), new Vector2(22, 30), RecordChartDrawing.BarColor, 0f);
        // The position set last is the one that counts: centred on left + 184 and 300 wide, the
        // text starts at left + 34, clear of the swatch that ends at left + 23.
        UiKit.LocalLabel(key, "Survival", "426", new Vector2(left + 180, 0), new Vector2(300, 44), 28, UiKit.BodyColor, TextAlignment.MiddleLeft).RectTransform.AnchoredPosition = new Vector2(left + 184, 0);
        view._chartCaption = UiKit.Label(key, "Caption", string.Empty, Vector2.Zero, new Vector2(600, 44), 28, UiKit.TitleColor);
        view._chartCaption.Wrap = false;
        Swatch(host, key, "LineSwatch", new Vector2(right - 220, 0), new Vector2(18, 18), RecordChartDrawing.LineColor, 45f);
        UiKit.LocalLabel(key, "Rank", "427", new Vector2(right - 60, 0), new Vector2(280, 44), 28, UiKit.BodyColor, TextAlignment.MiddleLeft).RectTransform.AnchoredPosition = new Vector2(right - 56, 0);
        view._chartKey = key;

        var area = UiObject.Create("Chart", panel);
        UiKit.Centre(UiKit.Rect(area), new Vector2(0, -20), ChartSize);
        // The keys walk the matches together; the arrows keep to the chart.
        area.AddComponent<FocusGroup>();
        view._chartArea = area;
        // The view gets the same size the area was given, so a change to ChartSize reaches both.
        view._chartSize = ChartSize;

        view._empty = UiKit.LocalLabel(panel, "Empty", "419", new Vector2(0, 0), new Vector2(1200, 220), UiKit.BodySize, UiKit.BodyColor.WithAlpha(0.85f));
        view._empty.Wrap = true;
        // Starts hidden, so the message stays out of sight until something activates it.
        view._empty.SceneObject.SetActive(false);

        view._info = UiKit.Label(panel, "Info", string.Empty, new Vector2(0, -318), new Vector2(1600, 44), 30, UiKit.BodyColor);
        view._info.Wrap = false;
        // The line cannot wrap, so text wider than 1600 is cut with an ellipsis.
        view._info.Ellipsis = true;
        view._hint = UiKit.Label(panel, "Hint", string.Empty, new Vector2(0, -362), new Vector2(1600, 40), 28, UiKit.TitleColor.WithAlpha(0.9f));
        view._hint.Wrap = false;

        view._close = UiKit.TextButton(host, panel, "Close", "417", new Vector2(0, -440), new Vector2(340, 90));
        return root;
    }

    /// <summary>
    /// Tints a plain white picture and turns it by angle in degrees: 0 leaves the bar upright, 45
    /// stands the line's square on its corner as a diamond.
    /// </summary>
    private static void Swatch(GameHost host, SceneObject parent, string name, Vector2 centre, Vector2 size, Color color, float angle)
    {
        var image = UiKit.Picture(host, parent, name, "White", centre, size);
        image.Color = color;
        image.RectTransform.LocalAngle = angle;
    }
}
