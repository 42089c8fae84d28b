/*
 * These tests check a scroll list that shows many items through a small pool of entries, moving
 * entries from one end to the other as the content scrolls. MakeList builds the frame, viewport,
 * content and pool in a test scene, and Init then binds the items. Most tests move the content
 * directly and call UpdateScrollRect, while the drag tests send mouse input and let the host run
 * frames. Item writes its binding and unloading to the shared _calls list, so a test can prove
 * that nothing was rebound, and AssertGrid checks the placing of the entries in use.
 */
using System.Numerics;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class UnlimitedScrollRectTests : IDisposable
{
    private static readonly Vector2 Size = new(100, 80);
    private static readonly Vector2 Space = new(10, 20);
    /// <summary>
    /// The end space differs from the gap in both axes (0 against 10, 30 against 20), so a content
    /// size shows which of the two was used as padding.
    /// </summary>
    private static readonly Vector2 EndSpace = new(0, 30);
    private const float StepY = 100; // Size.Y + Space.Y
    private const float StepX = 110; // Size.X + Space.X

    private readonly GameFixture _game = new();
    /// <summary>
    /// Items made by one test share this list; tests clear it after Init so that only later calls
    /// count.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _game.Dispose();

    private sealed class Item : AbstractIcon
    {
        private readonly List<string> _calls;

        public Item(string id, List<string> calls) : base(id) => _calls = calls;

        public override void SetIcon(RectTransform entry)
        {
            base.SetIcon(entry);
            _calls.Add("set " + ID);
        }

        public override void UnLoad()
        {
            base.UnLoad();
            _calls.Add("unload " + ID);
        }
    }

    /// <summary>
    /// A second icon type that can carry the same ID as an Item, used to show that a matching ID
    /// alone does not get an item removed.
    /// </summary>
    private sealed class OtherItem : AbstractIcon
    {
        public OtherItem(string id) : base(id)
        {
        }
    }

    /// <summary>
    /// IDs are the item's index as text, so an ID read back from an entry tells which item is bound
    /// there.
    /// </summary>
    private List<AbstractIcon> Items(int n) => Enumerable.Range(0, n).Select(i => (AbstractIcon)new Item(i.ToString(), _calls)).ToList();

    /// <summary>A list of <paramref name="pool"/> entries on a 400×300 viewport in the middle of the screen.</summary>
    private UnlimitedScrollRect MakeList(int pool, int count, bool vertical = true, bool normalized = false, bool inertia = true)
    {
        // Filled inside the scene-building callback, which has run by the time ViewTestScene.Start
        // returns.
        UnlimitedScrollRect? list = null;
        ViewTestScene.Start(_game.Host, manager =>
        {
            var frame = UiObject.Create("List", manager);
            frame.Rect().AnchorMin = frame.Rect().AnchorMax = new Vector2(0.5f, 0.5f);
            frame.Rect().SizeDelta = new Vector2(400, 300);
            frame.AddComponent<Image>();
            var viewport = UiObject.Create("Viewport", frame);
            viewport.Rect().Stretch();
            viewport.AddComponent<Image>();
            var content = UiObject.Create("Content", viewport);
            var c = content.Rect();
            // The content hangs from the top left corner, so scrolling down a vertical list gives
            // a positive Y and scrolling right in a horizontal one gives a negative X. A vertical
            // list stretches to the viewport's width, while a horizontal one starts with a fixed
            // 400.
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = vertical ? new Vector2(1, 1) : new Vector2(0, 1);
            c.Pivot = new Vector2(0, 1);
            c.SizeDelta = vertical ? new Vector2(0, 300) : new Vector2(400, 300);
            for (var i = 0; i < pool; i++)
            {
                var entry = UiObject.Create("Entry" + i, content);
                entry.Rect().AnchorMin = entry.Rect().AnchorMax = new Vector2(0, 1);
                entry.Rect().Pivot = new Vector2(0, 1);
                // Entries start on the same spot, and Init must spread them out. This (5, -5) is
                // the grid's origin and is repeated as the offset in AssertGrid, so the two must
                // change together.
                entry.Rect().AnchoredPosition = new Vector2(5, -5);
            }
            list = new UnlimitedScrollRect
            {
                _count = count,
                _iconSize = Size,
                _iconSpace = Space,
                _endSpace = EndSpace,
                _isScrollNormalized = normalized,
            };
            list.Content = c;
            list.Viewport = viewport.Rect();
            list.Vertical = vertical;
            list.Horizontal = !vertical;
            list.Inertia = inertia;
            // The component is added last, when its fields are set and the pool already stands
            // under the content.
            frame.AddComponent(list);
        });
        return list!;
    }

    /// <summary>Every entry in use stands in its item's grid slot, in content child order.</summary>
    private static void AssertGrid(UnlimitedScrollRect list, int count, bool vertical = true)
    {
        // Recycling must reorder the scene children together with _iconList; if one changed alone,
        // the entries would no longer match by position.
        var children = list.Content!.SceneObject.Children;
        for (var k = 0; k < list._iconList.Count; k++)
        {
            Assert.Same(list._iconList[k].SceneObject, children[k]);
        }
        // The range includes both ends, and with nothing bound (LastIndex -1, FirstIndex 0) the
        // loop does not run.
        for (var k = 0; k <= list.LastIndex - list.FirstIndex; k++)
        {
            var item = list.FirstIndex + k;
            var entry = list._iconList[k];
            int line = item / count, inLine = item % count;
            var expected = vertical
                ? new Vector2(5 + StepX * inLine, -5 - StepY * line)
                : new Vector2(5 + StepX * line, -5 - StepY * inLine);
            Assert.Equal(expected, entry.AnchoredPosition);
            Assert.Same(entry, list.iconInfoList[item].CurrTransform);
            Assert.True(entry.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Filling_lays_the_pool_on_the_grid_and_binds_the_first_items()
    {
        var list = MakeList(pool: 6, count: 3);
        list.Init(Items(20));
        Assert.Equal(20, list.TotalCount);
        Assert.Equal(0, list.FirstIndex);
        Assert.Equal(5, list.LastIndex);
        AssertGrid(list, 3);
        Assert.All(list._iconList, e => Assert.Equal(Size, e.SizeDelta));
        // 20 items in 3 columns make 7 rows.
        Assert.Equal(EndSpace.Y + StepY * 7, list.Content!.SizeDelta.Y);
    }

    [Fact]
    public void Fewer_items_than_entries_hide_the_rest_and_never_recycle()
    {
        // Four items leave two of the six entries over, so no offset, however large, gives
        // recycling anything to do.
        var list = MakeList(pool: 6, count: 3);
        list.Init(Items(4));
        Assert.Equal(3, list.LastIndex);
        Assert.Equal(new[] { true, true, true, true, false, false }, list._iconList.Select(e => e.SceneObject.ActiveSelf));
        _calls.Clear();
        foreach (var y in new[] { 500f, -500f, 1000f })
        {
            // The offsets go far past both ends of the content, to provoke a recycle in either
            // direction.
            list.Content!.AnchoredPosition = new Vector2(0, y);
            list.UpdateScrollRect();
        }
        Assert.Empty(_calls);
        Assert.Equal(0, list.FirstIndex);
    }

    [Fact]
    public void Seven_items_in_three_columns_size_the_content_by_lines_when_adding_and_removing()
    {
        var list = MakeList(pool: 9, count: 3);
        var items = Items(7);
        list.Init(items);
        // Seven items round up to three lines: 30 + 300 = 330. The eighth still fits the third
        // line, so only the padding changes and the height becomes 320.
        Assert.Equal(EndSpace.Y + 3 * StepY, list.Content!.SizeDelta.Y);

        var eighth = new Item("7", _calls);
        list.AddIconInfo(eighth);
        // Padding is the row gap once the list changes.
        Assert.Equal(Space.Y + 3 * StepY, list.Content!.SizeDelta.Y);
        Assert.Same(list._iconList[7], eighth.CurrTransform);
        Assert.Equal(7, list.LastIndex);

        // One item goes from the front and one from the back. Six remain, which fill two lines, 20
        // + 200 = 220, and the third line's entries are hidden.
        Assert.True(list.RemoveIconInfo(items[0]));
        Assert.True(list.RemoveIconInfo(eighth));
        Assert.Equal(6, list.TotalCount);
        Assert.Equal(Space.Y + 2 * StepY, list.Content!.SizeDelta.Y);
        Assert.Equal(5, list.LastIndex);
        Assert.Equal(new[] { true, true, true, true, true, true, false, false, false }, list._iconList.Select(e => e.SceneObject.ActiveSelf));
        Assert.Null(eighth.CurrTransform);
        // Removing item 0 moves the others up by one, so the first entry now holds item 1.
        Assert.Equal("1", list.GetIDByTransform(list._iconList[0]));
    }

    [Fact]
    public void A_pool_of_five_in_three_columns_recycles_one_whole_row_per_step_forward_and_back()
    {
        // Five is deliberately not a multiple of three: the second row starts with two entries, so
        // recycling must cope with a row that is only partly filled.
        var list = MakeList(pool: 5, count: 3);
        list.Init(Items(30));
        var start = list.Content!.AnchoredPosition;

        // The reference starts two lines ahead, so the first step comes after more than three lines.
        list.Content!.AnchoredPosition = start + new Vector2(0, 2.9f * StepY);
        list.UpdateScrollRect();
        Assert.Equal(0, list.FirstIndex);

        while (list.LastIndex < 29)
        {
            var first = list.FirstIndex;
            var firstRowY = list._iconList[0].AnchoredPosition.Y;
            // Positions are noted per entry, not per index, because recycling changes the order of
            // _iconList.
            var before = list._iconList.ToDictionary(e => e, e => e.AnchoredPosition);
            list.Content!.AnchoredPosition += new Vector2(0, StepY);
            list.UpdateScrollRect();
            AssertGrid(list, 3);
            // One step moves only entries of the first row: all three of it, or what the end of the list leaves.
            var moved = before.Where(kv => kv.Key.AnchoredPosition != kv.Value).ToList();
            Assert.All(moved, kv => Assert.Equal(firstRowY, kv.Value.Y));
            Assert.Equal(list.FirstIndex - first, moved.Count);
            // LastIndex climbs from 4 by threes to 28, so the last step has one item left to bind
            // and moves a single entry.
            Assert.True(moved.Count == 3 || list.LastIndex == 29);
        }
        Assert.Equal(29, list.LastIndex);

        // Back to the top: one row per step again, until the first item is bound.
        var steps = 0;
        while (list.FirstIndex > 0)
        {
            var first = list.FirstIndex;
            var lastRowY = list._iconList[^1].AnchoredPosition.Y;
            var before = list._iconList.ToDictionary(e => e, e => e.AnchoredPosition);
            list.Content!.AnchoredPosition -= new Vector2(0, StepY);
            list.UpdateScrollRect();
            var moved = before.Where(kv => kv.Key.AnchoredPosition != kv.Value).ToList();
            Assert.All(moved, kv => Assert.Equal(lastRowY, kv.Value.Y));
            Assert.Equal(first - list.FirstIndex, moved.Count);
            // On the way back a step may move part of a row or nothing, unlike the forward pass,
            // which demands three until the end.
            Assert.InRange(moved.Count, 0, 3);
            AssertGrid(list, 3);
            // Bounds the loop, so a list that stops recycling backwards fails the test instead of
            // hanging it.
            Assert.True(++steps < 100);
        }
    }

    [Fact]
    public void A_horizontal_list_recycles_whole_columns()
    {
        var list = MakeList(pool: 6, count: 2, vertical: false);
        list.Init(Items(20));
        AssertGrid(list, 2, vertical: false);
        // Count is the number of rows here, so 20 items make ten columns: 0 + 110 * 10 = 1100.
        Assert.Equal(EndSpace.X + StepX * 10, list.Content!.SizeDelta.X);
        list.Content!.AnchoredPosition = new Vector2(-3.5f * StepX, 0);
        list.UpdateScrollRect();
        // Three and a half columns of travel recycle a single column of two items.
        Assert.Equal(2, list.FirstIndex);
        AssertGrid(list, 2, vertical: false);
        list.Content!.AnchoredPosition = new Vector2(0, 0);
        list.UpdateScrollRect();
        Assert.Equal(0, list.FirstIndex);
        AssertGrid(list, 2, vertical: false);
    }

    [Fact]
    public void Removing_the_only_item_hides_every_entry()
    {
        var list = MakeList(pool: 4, count: 2);
        var items = Items(1);
        list.Init(items);
        Assert.True(list.RemoveIconInfo(items[0]));
        Assert.Equal(0, list.TotalCount);
        // An empty list is marked by a LastIndex of -1, one below FirstIndex, so loops over the
        // bound range do nothing.
        Assert.Equal(-1, list.LastIndex);
        Assert.All(list._iconList, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.False(list.RemoveIconInfo(items[0]));
    }

    [Fact]
    public void Look_ups_and_refusals()
    {
        var list = MakeList(pool: 4, count: 2);
        var items = Items(6);
        list.Init(items);
        Assert.Equal("2", list.GetIDByTransform(list._iconList[2]));
        Assert.Same(items[3], list.GetIconByTransform(list._iconList[3]));
        // The content is a RectTransform but not an entry, so the look-ups give an empty string
        // and null instead of throwing.
        Assert.Equal(string.Empty, list.GetIDByTransform(list.Content!));
        Assert.Null(list.GetIconByTransform(list.Content!));
        // The first refusal has a known ID but another type, the second the right type but an
        // unknown ID; neither may lower the count.
        Assert.False(list.RemoveIconInfo(new OtherItem("0")));
        Assert.False(list.RemoveIconInfo(new Item("x", _calls)));
        Assert.Equal(6, list.TotalCount);
    }

    [Fact]
    public void Destroying_the_list_unloads_every_item_and_says_so()
    {
        var list = MakeList(pool: 4, count: 2);
        list.Init(Items(10));
        _calls.Clear();
        _game.Host.Destroy(list.SceneObject);
        _game.Host.Step();
        // Ten items are unloaded though the pool has four entries, so unloading runs over the
        // items, bound or not, in list order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "unload " + i), _calls);
        Assert.Contains(_game.Messages, m => m.Message == "Unlimited Scroll Destroy:  List");
    }

    /// <summary>
    /// The two halves tell rounding to even from rounding up: 2.5 goes down to 2 while 3.5 goes up
    /// to 4.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.6f, 1)]
    public void A_released_drag_snaps_to_the_nearest_whole_line_halves_to_even(float lines, int expectedLine)
    {
        var list = MakeList(pool: 12, count: 3, normalized: true);
        list.Init(Items(60));
        _game.Host.Step(30);
        Assert.Equal(0f, list.Content!.AnchoredPosition.Y);

        var centre = ViewTestScene.ScreenCentre(list);
        // Screen pixels per content unit, measured by mapping two points one unit apart; mouse
        // moves are in pixels, the grid in content units.
        var scale = list.Content!.LocalToScreenPoint(new Vector2(0, 1)).Y - list.Content!.LocalToScreenPoint(Vector2.Zero).Y;
        ViewTestScene.Drag(_game.Host, centre, centre + new Vector2(0, 20), frames: 2, release: false);
        // Hold still long enough for the drag to stop carrying speed, then put the content exactly where the case needs it.
        var input = _game.Host.Input;
        var p = input.MousePosition;
        var target = list.Content!.AnchoredPosition.Y;
        input.SetMouse(p + new Vector2(0, (lines * StepY - target) * scale), true);
        _game.Host.Step();
        for (var i = 0; i < 10; i++)
        {
            _game.Host.Step();
        }
        Assert.Equal(lines * StepY, list.Content!.AnchoredPosition.Y, 2);
        input.SetMouse(input.MousePosition, false);
        _game.Host.Step();
        Assert.True(list.IsSnapping);
        // The snap moves the content itself; leftover velocity would carry it off the line.
        Assert.Equal(Vector2.Zero, list.Velocity);

        // The snap must take time: it is still under way after 0.15 seconds and has ended within
        // 0.35.
        _game.Host.RunSeconds(0.15f);
        var mid = list.Content!.AnchoredPosition.Y;
        Assert.NotEqual(expectedLine * StepY, mid);
        _game.Host.RunSeconds(0.2f);
        Assert.False(list.IsSnapping);
        Assert.Equal(expectedLine * StepY, list.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_new_drag_stops_the_snap_and_the_snap_alone_recycles_nothing()
    {
        var list = MakeList(pool: 12, count: 3, normalized: true);
        list.Init(Items(60));
        _game.Host.Step(30);
        _calls.Clear();

        // The snap alone, far down the list: the content moves with no velocity, so nothing recycles.
        list.MoveToNormalizedPosition(8);
        _game.Host.RunSeconds(0.5f);
        Assert.Equal(8 * StepY, list.Content!.AnchoredPosition.Y, 3);
        Assert.Empty(_calls);
        Assert.Equal(0, list.FirstIndex);

        list.MoveToNormalizedPosition(0);
        _game.Host.Step(3);
        Assert.True(list.IsSnapping);
        var centre = ViewTestScene.ScreenCentre(list);
        ViewTestScene.Drag(_game.Host, centre, centre + new Vector2(0, 30), frames: 3, release: false);
        Assert.False(list.IsSnapping);
        _game.Host.Input.SetMouse(_game.Host.Input.MousePosition, false);
        _game.Host.Step();
    }

    [Fact]
    public void A_fling_recycles_while_the_content_glides()
    {
        var list = MakeList(pool: 12, count: 3);
        list.Init(Items(90));
        var centre = ViewTestScene.ScreenCentre(list);
        // The drag lets go at its end while still moving, so the content keeps gliding on inertia,
        // and recycling has to follow without any call from the test.
        ViewTestScene.Drag(_game.Host, centre + new Vector2(0, -100), centre + new Vector2(0, 100), frames: 4);
        _game.Host.RunSeconds(2f);
        Assert.True(list.FirstIndex > 0);
        AssertGrid(list, 3);
    }
}
