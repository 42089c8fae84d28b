/*
 * Builds the replay list dialog on WideDialog's panel: headings, a vertical scroll view, an
 * empty-list message and a close button. No line is made during the build; the view receives a
 * function that calls Row for a given index, along with the scroll view and the row step. Headings
 * and lines are laid out from the same column tuples, so one edit moves both.
 */
using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views.Templates;

/// <summary>
/// "Prefabs/UI/ReplaysView": a panel over a dimmed screen with the title, the columns' headings,
/// a scrolling list of replay lines (read by the keys as one block) and the close button.
/// </summary>
public static class ReplaysViewTemplate
{
    public static readonly Vector2 PanelSize = new(1660, 960);
    public const float RowHeight = 88;
    public const float RowStep = 100;
    private const float ListWidth = 1580;
    private const float CellSize = 32;
    private const float ButtonCaption = 30;

    // The columns' centres and widths across a line (from the line's centre).
    private static readonly (float X, float Width) Star = (-750, 40);
    /// <summary>
    /// Each span is the centre plus or minus half the width: Date covers -730 to -450 and Fighter
    /// starts at -440. Widening one column means checking its neighbours.
    /// </summary>
    private static readonly (float X, float Width) Date = (-590, 280);
    private static readonly (float X, float Width) Fighter = (-335, 210);
    private static readonly (float X, float Width) Weapon = (-115, 210);
    private static readonly (float X, float Width) Rank = (55, 120);
    private static readonly (float X, float Width) Length = (185, 130);
    private static readonly (float X, float Width) Watch = (340, 170);
    private static readonly (float X, float Width) Pin = (520, 170);
    private static readonly (float X, float Width) Delete = (700, 170);

    public static SceneObject Build(GameHost host)
    {
        var (root, view, panel) = WideDialog.Build<ReplaysView>(host, PanelSize);
        UiKit.LocalLabel(panel, "Title", "402", new Vector2(0, 410), new Vector2(1200, 80), UiKit.TitleSize, UiKit.TitleColor);

        var headings = view._headings = UiObject.Create("Headings", panel);
        UiKit.Centre(UiKit.Rect(headings), new Vector2(0, 335), new Vector2(ListWidth, 50));
        // Star and the three button columns have no heading.
        foreach (var (name, id, column) in new[] { ("Date", "403", Date), ("Fighter", "404", Fighter), ("Weapon", "405", Weapon), ("Rank", "406", Rank), ("Length", "407", Length) })
        {
            UiKit.LocalLabel(headings, name, id, new Vector2(column.X, 0), new Vector2(column.Width, 50), 28, UiKit.TitleColor.WithAlpha(0.85f));
        }

        var scroll = UiFactory.ScrollView(panel, "List", new Vector2(0, -20), new Vector2(ListWidth, 610), RowStep, vertical: true, color: new Color(0, 0, 0, 0.18f));
        scroll.MovementType = MovementType.Clamped;
        // Presses on the viewport land in the list: the keys then reach lines scrolled out of view.
        var hit = scroll.Viewport!.SceneObject.AddComponent<Image>();
        // Fully transparent: the image is there to be hit, not seen.
        hit.Color = new Color(0, 0, 0, 0);
        var content = scroll.Content!.SceneObject;
        // The keys walk the lines together; the arrows keep to the list.
        content.AddComponent<FocusGroup>();
        view._scroll = scroll;
        view._rowStep = RowStep;
        // Captures host and content, so the view needs only an index to get a finished line
        // parented in the list.
        view._makeRow = n => Row(host, content, n);

        view._empty = UiKit.LocalLabel(panel, "Empty", "414", new Vector2(0, -20), new Vector2(1440, 200), UiKit.BodySize, UiKit.BodyColor.WithAlpha(0.8f));
        view._empty.Wrap = true;
        view._empty.SceneObject.SetActive(false);

        view._close = UiKit.TextButton(host, panel, "Close", "417", new Vector2(0, -400), new Vector2(340, 100));
        return root;
    }

    /// <summary>Line <paramref name="n"/> of the list, laid under the one before.</summary>
    internal static ReplayRow Row(GameHost host, SceneObject content, int n)
    {
        var obj = UiObject.Create("Row" + n, content);
        UiKit.Place(UiKit.Rect(obj), new Vector2(0.5f, 1), new Vector2(0, -RowStep * n - RowStep / 2), new Vector2(ListWidth - 20, RowHeight));
        var face = obj.AddComponent<Image>();
        face.Sprite = UiKit.Sprite(host, "White");
        // Even lines are slightly brighter than odd ones, which helps the eye follow a line
        // across.
        face.Color = new Color(1f, 1f, 1f, n % 2 == 0 ? 0.07f : 0.035f);
        face.RaycastTarget = false;
        var row = obj.AddComponent<ReplayRow>();
        row._star = UiKit.Picture(host, obj, "Pinned", "Star", new Vector2(Star.X, 0), new Vector2(Star.Width, Star.Width));
        row._date = Cell(obj, "Date", Date);
        row._fighter = Cell(obj, "Fighter", Fighter);
        row._weapon = Cell(obj, "Weapon", Weapon);
        row._rank = Cell(obj, "Rank", Rank);
        row._length = Cell(obj, "Length", Length);
        // The damage text spans from Fighter's left edge to Length's right edge: -440 to 250 gives
        // centre -95 and width 690. It overlaps the fighter, weapon, rank and length cells, but
        // leaves the date and buttons uncovered.
        var damageX = (Fighter.X - Fighter.Width / 2 + Length.X + Length.Width / 2) / 2;
        var damageWidth = Length.X + Length.Width / 2 - (Fighter.X - Fighter.Width / 2);
        row._damage = Cell(obj, "Damage", (damageX, damageWidth));
        row._damage.Color = new Color(1f, 0.62f, 0.55f);
        row._watch = RowButton(host, obj, "Watch", "408", Watch, primary: true);
        row._pin = RowButton(host, obj, "Pin", "409", Pin);
        // Kept apart from the button so that the caption can be changed on its own. The lookup
        // relies on the button having a child named "Text".
        row._pinCaption = row._pin.SceneObject.Find("Text")!.GetComponent<Text>()!;
        row._delete = RowButton(host, obj, "Delete", "411", Delete);
        return row;
    }

    /// <summary>
    /// Cells stay on one line and shorten with an ellipsis, so long text cannot run into the next
    /// column.
    /// </summary>
    private static Text Cell(SceneObject row, string name, (float X, float Width) column)
    {
        var text = UiKit.Label(row, name, string.Empty, new Vector2(column.X, 0), new Vector2(column.Width, RowHeight), CellSize, UiKit.BodyColor);
        text.Wrap = false;
        text.Ellipsis = true;
        return text;
    }

    private static Button RowButton(GameHost host, SceneObject row, string name, string textId, (float X, float Width) column, bool primary = false)
    {
        var button = UiKit.TextButton(host, row, name, textId, new Vector2(column.X, 0), new Vector2(column.Width, 72), primary);
        var caption = button.SceneObject.Find("Text")!.GetComponent<Text>()!;
        // Replaces the size TextButton chose, since these buttons are only 170 wide.
        caption.FontSize = ButtonCaption;
        return button;
    }
}
