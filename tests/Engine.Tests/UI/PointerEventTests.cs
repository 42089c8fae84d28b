/*
 * Checks which element receives a press and which events follow, for the mouse and for touches.
 * Area places an image carrying a Recorder, the fixture plays the input, and the tests compare the
 * names and data the Recorder collected. Positions are given in canvas units from the centre and
 * turned into screen pixels by ui.Screen. A Host.Step comes after building or changing the tree
 * and before the input, while the fixture's Click, Drag and Touch helpers deliver their events
 * without a further Step in the test.
 */
using System.Numerics;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>Records every pointer event it receives.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public List<PointerEventData> Data { get; } = new();

        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnBeginDrag(PointerEventData e) => Add("begin", e);
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("end", e);

        /// <summary>
        /// Both lists grow together, so Data[i] belongs to Events[i]. That holds only until a test
        /// clears Events alone.
        /// </summary>
        private void Add(string name, PointerEventData e)
        {
            Events.Add(name);
            Data.Add(e);
        }
    }

    private static (Image Area, Recorder Recorder) Area(UiFixture ui, SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var image = UiFactory.Image(parent, name, pos, size);
        return (image, image.SceneObject.AddComponent<Recorder>());
    }

    [Fact]
    public void A_press_moved_past_the_threshold_drags_and_does_not_click()
    {
        using var ui = new UiFixture();
        var (_, r) = Area(ui, ui.Root, "Area", Vector2.Zero, new Vector2(600, 600));
        ui.Host.Step();
        var start = ui.Screen(Vector2.Zero);

        // The distance of 100 pixels is well past the drag threshold, so the press turns into a
        // drag. On release "up" comes before "end".
        ui.Drag(start, start + new Vector2(100, 0), steps: 5);

        Assert.Equal("down", r.Events[0]);
        Assert.Equal("begin", r.Events[1]);
        Assert.Contains("drag", r.Events);
        Assert.DoesNotContain("click", r.Events);
        Assert.Equal(new[] { "up", "end" }, r.Events.TakeLast(2));
    }

    /// <summary>
    /// The threshold is 10 pixels and counts as reached at exactly 10. A press ends in either a
    /// click or a drag, so 9 pixels still click.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void A_drag_begins_only_at_the_threshold(float distance, bool drags)
    {
        using var ui = new UiFixture();
        var (_, r) = Area(ui, ui.Root, "Area", Vector2.Zero, new Vector2(600, 600));
        ui.Host.Step();
        var start = ui.Screen(Vector2.Zero);

        ui.Drag(start, start + new Vector2(0, distance), steps: 3);

        Assert.Equal(drags, r.Events.Contains("begin"));
        Assert.Equal(!drags, r.Events.Contains("click"));
    }

    [Fact]
    public void A_press_on_a_plain_child_bubbles_to_the_parents_that_handle_it()
    {
        using var ui = new UiFixture();
        var (parent, r) = Area(ui, ui.Root, "Parent", Vector2.Zero, new Vector2(600, 600));
        var child = UiFactory.Image(parent.SceneObject, "Child", Vector2.Zero, new Vector2(100, 100));
        var grandChild = UiFactory.Image(child.SceneObject, "GrandChild", Vector2.Zero, new Vector2(50, 50));
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));

        Assert.Equal(new[] { "down", "up", "click" }, r.Events);
        // The raw press names the topmost image under the pointer, while PointerPress names the
        // ancestor whose handler took the event.
        Assert.Same(grandChild.SceneObject, r.Data[0].RawPointerPress);
        Assert.Same(parent.SceneObject, r.Data[0].PointerPress);
    }

    [Fact]
    public void The_topmost_element_wins_later_siblings_and_higher_canvases()
    {
        using var ui = new UiFixture();
        var (_, under) = Area(ui, ui.Root, "Under", Vector2.Zero, new Vector2(400, 400));
        var (_, over) = Area(ui, ui.Root, "Over", new Vector2(100, 0), new Vector2(400, 400));
        ui.Host.Step();

        // Under spans x from -200 to 200 and Over from -100 to 300. Both hold x = 50, where the
        // later sibling wins, but only Under holds -150.
        ui.Click(ui.Screen(new Vector2(50, 0)));
        Assert.Empty(under.Events);
        Assert.Contains("click", over.Events);

        ui.Click(ui.Screen(new Vector2(-150, 0)));
        Assert.Contains("click", under.Events);

        // A canvas with a higher sorting order lies over the first, whatever the scene order.
        var top = UiFactory.Canvas(ui.Host.Scenes.Active, "Top", sortingOrder: 10);
        var (_, topArea) = Area(ui, top.SceneObject, "TopArea", Vector2.Zero, new Vector2(1000, 1000));
        // Raising the first canvas to 20 puts it above the new one at 10, although the new one was
        // made later.
        ui.Canvas.SortingOrder = 20;
        ui.Host.Step();
        // Removes the click recorded earlier, which would otherwise satisfy the check below.
        over.Events.Clear();
        ui.Click(ui.Screen(new Vector2(100, 0)));
        Assert.Contains("click", over.Events);
        Assert.Empty(topArea.Events);
    }

    [Fact]
    public void Graphics_that_do_not_catch_presses_let_them_through()
    {
        using var ui = new UiFixture();
        var (_, under) = Area(ui, ui.Root, "Under", Vector2.Zero, new Vector2(400, 400));
        var label = UiFactory.Text(ui.Root, "Label", "hello", Vector2.Zero, new Vector2(400, 400));
        var glass = UiFactory.Image(ui.Root, "Glass", Vector2.Zero, new Vector2(400, 400));
        // The label needs no such line: the check below shows that UiFactory.Text makes texts that
        // let presses through. Both cover Under completely and come later, so either would take
        // the press if it caught any.
        glass.RaycastTarget = false;
        ui.Host.Step();

        ui.Click(ui.Screen(Vector2.Zero));

        Assert.False(label.RaycastTarget);
        Assert.Contains("click", under.Events);
    }

    [Fact]
    public void An_invisible_image_still_catches_presses_and_hidden_objects_do_not()
    {
        using var ui = new UiFixture();
        var (area, r) = Area(ui, ui.Root, "TouchArea", Vector2.Zero, new Vector2(400, 400));
        // Hit testing goes by the element's area and not by what can be seen, which allows
        // invisible touch areas. Only deactivating the object, further down, takes it out.
        area.Alpha = 0f;
        ui.Host.Step();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Contains("click", r.Events);

        r.Events.Clear();
        area.SceneObject.SetActive(false);
        ui.Host.Step();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Empty(r.Events);
    }

    [Fact]
    public void A_release_off_the_element_gives_up_but_no_click()
    {
        using var ui = new UiFixture();
        var (_, r) = Area(ui, ui.Root, "Area", Vector2.Zero, new Vector2(100, 100));
        ui.Host.Step();

        ui.MouseDown(ui.Screen(Vector2.Zero));
        // The pointer jumps and the button is released in one frame, 450 units beyond the area's
        // edge. The press still belongs to the area, which therefore gets its "up".
        ui.Host.Input.SetMouse(ui.Screen(new Vector2(500, 0)), false);
        ui.Host.Step();

        // The jump is also longer than the drag threshold, so drag events are filtered out and
        // only the press is compared.
        Assert.Equal(new[] { "down", "up" }, r.Events.Where(e => e is "down" or "up" or "click"));
    }

    [Fact]
    public void An_element_takes_one_finger_at_a_time()
    {
        using var ui = new UiFixture();
        var (_, r) = Area(ui, ui.Root, "Stick", Vector2.Zero, new Vector2(800, 800));
        ui.Host.Step();
        var p = ui.Screen(Vector2.Zero);

        ui.Touch(0, p, TouchPhase.Began);
        // Finger 0 already holds the element, so finger 1 is ignored for its whole life: its
        // touch, its move of 150 pixels and its end add no event.
        ui.Touch(1, p + new Vector2(50, 0), TouchPhase.Began);
        ui.Touch(1, p + new Vector2(200, 0), TouchPhase.Moved);
        ui.Touch(1, p + new Vector2(200, 0), TouchPhase.Ended);

        Assert.Equal(new[] { "down" }, r.Events);
        Assert.Equal(0, r.Data[0].PointerId);

        ui.Touch(0, p + new Vector2(0, 100), TouchPhase.Moved);
        ui.Touch(0, p + new Vector2(0, 100), TouchPhase.Ended);
        // The second finger has not disturbed the first, which still drags and releases as usual.
        // The end repeats the last position, so there is one "drag", and no click follows a drag.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, r.Events);
        Assert.All(r.Data, d => Assert.Equal(0, d.PointerId));
    }

    [Fact]
    public void A_touch_that_vanishes_without_an_end_phase_is_released()
    {
        using var ui = new UiFixture();
        var (_, r) = Area(ui, ui.Root, "Area", Vector2.Zero, new Vector2(400, 400));
        ui.Host.Step();

        ui.Touch(3, ui.Screen(Vector2.Zero), TouchPhase.Began);
        // The touch disappears from the input with no Ended phase. The next frame has to treat
        // that as a release at the last position, or the element would stay pressed; as the finger
        // did not move, it also clicks.
        ui.Host.Input.ClearTouches();
        ui.Host.Step();

        Assert.Equal(new[] { "down", "up", "click" }, r.Events);
        Assert.Equal(3, r.Data[2].PointerId);
    }

    [Fact]
    public void Drag_events_carry_positions_and_deltas_in_screen_pixels()
    {
        using var ui = new UiFixture();
        var (_, r) = Area(ui, ui.Root, "Area", Vector2.Zero, new Vector2(600, 600));
        ui.Host.Step();
        var start = ui.Screen(Vector2.Zero);

        ui.MouseDown(start);
        ui.MouseMove(start + new Vector2(30, 0));
        ui.MouseMove(start + new Vector2(30, 40));

        // The button is still held, so the last event is the second move. Delta covers that move
        // alone, (0, 40), while PressPosition stays where the press began.
        var drag = r.Data[^1];
        Assert.Equal("drag", r.Events[^1]);
        Assert.Equal(start, drag.PressPosition);
        Assert.Equal(start + new Vector2(30, 40), drag.Position);
        Assert.Equal(new Vector2(0, 40), drag.Delta);
        // The mouse has the id -1, apart from touch ids, which are 0 and up in these tests.
        Assert.Equal(-1, drag.PointerId);
    }

    [Fact]
    public void Pointers_over_the_interface_are_reported_so_game_input_can_ignore_them()
    {
        using var ui = new UiFixture();
        UiFactory.Image(ui.Root, "Button", new Vector2(-500, 0), new Vector2(200, 200));
        ui.Host.Step();

        ui.Host.Input.SetMouse(ui.Screen(new Vector2(-500, 0)), false);
        // The answer follows the new mouse position without a frame in between. The image spans x
        // from -600 to -400.
        Assert.True(ui.Events.IsPointerOverUi(-1));
        ui.Host.Input.SetMouse(ui.Screen(new Vector2(500, 0)), false);
        Assert.False(ui.Events.IsPointerOverUi(-1));

        ui.Touch(2, ui.Screen(new Vector2(-500, 0)), TouchPhase.Began);
        Assert.True(ui.Events.IsPointerOverUi(2));
        // No touch has the id 5, and an unknown pointer counts as not over the interface.
        Assert.False(ui.Events.IsPointerOverUi(5));
    }
}
