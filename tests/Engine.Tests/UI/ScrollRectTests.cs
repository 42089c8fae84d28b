/*
 * Checks how a ScrollRect moves its content by dragging, gliding and the mouse wheel, and how it
 * shares presses with the buttons inside it. List builds the usual view, whose content Y runs from
 * 0 at the top end to 2000 - 400 = 1600 at the bottom. The tests play input through the fixture,
 * let frames or seconds pass, and read the content's anchored position. DragCounter stands in for
 * ScrollRect where the drag hooks of a subclass are tested.
 */
using System.Numerics;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A vertical list 400 high showing content 2000 high, content top at the viewport top.</summary>
    private static ScrollRect List(UiFixture ui, MovementType movement = MovementType.Clamped)
    {
        var scroll = UiFactory.ScrollView(ui.Root, "List", Vector2.Zero, new Vector2(600, 400), 2000);
        scroll.MovementType = movement;
        ui.Host.Step();
        return scroll;
    }

    private sealed class DragCounter : ScrollRect
    {
        public int Begins;
        public int Ends;

        protected override void OnBeginDrag(PointerEventData e)
        {
            // The base call does the scrolling, so an override that leaves it out would count
            // drags without moving the content.
            base.OnBeginDrag(e);
            Begins++;
        }

        protected override void OnEndDrag(PointerEventData e)
        {
            base.OnEndDrag(e);
            Ends++;
        }
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_along_its_axis_only()
    {
        using var ui = new UiFixture();
        var scroll = List(ui);
        var content = scroll.Content!;
        var p = ui.Screen(Vector2.Zero);

        // The finger's path is scaled to pixels so that the content moves 300 canvas units. All
        // 300 arrive: the distance up to the drag threshold is not lost. The press is held because
        // dragging and velocity are read in mid-drag.
        ui.Drag(p, p + new Vector2(80, 300) * ui.Canvas.ScaleFactor, steps: 6, release: false);

        Assert.True(scroll.IsDragging);
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X);
        Assert.True(scroll.Velocity.Y > 0);
    }

    [Fact]
    public void After_a_fling_the_content_glides_slows_down_and_stops()
    {
        using var ui = new UiFixture();
        var scroll = List(ui);
        var content = scroll.Content!;
        var p = ui.Screen(new Vector2(0, -150));

        ui.Drag(p, p + new Vector2(0, 300), steps: 3);
        var released = content.AnchoredPosition.Y;
        var v0 = scroll.Velocity.Y;
        Assert.True(v0 > 1000, $"velocity {v0}");

        ui.Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released);
        Assert.True(scroll.Velocity.Y < v0);
        ui.Host.RunSeconds(6);
        // The comparison is with exactly zero, so the glide has to come to a full stop and not
        // just shrink from frame to frame.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Clamped_content_stops_at_both_ends()
    {
        using var ui = new UiFixture();
        var scroll = List(ui);
        var content = scroll.Content!;
        var p = ui.Screen(Vector2.Zero);

        // Pulling down at the top end does not move it.
        ui.Drag(p, p - new Vector2(0, 300), steps: 5);
        ui.Host.RunSeconds(1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // A long fling up ends at the bottom end: content 2000 - view 400.
        for (var i = 0; i < 4; i++)
        {
            // Four pulls of 360 make 1440, short of the 1600 to the end, so the rest has to come
            // from gliding.
            ui.Drag(p - new Vector2(0, 180), p + new Vector2(0, 180), steps: 2);
        }
        ui.Host.RunSeconds(4);
        Assert.Equal(1600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_an_end_springs_back()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, MovementType.Elastic);
        var content = scroll.Content!;
        var p = ui.Screen(Vector2.Zero);

        ui.Drag(p, p - new Vector2(0, 300), steps: 5, release: false);
        var pulled = content.AnchoredPosition.Y;
        // The position is negative because the content is past its top end, where it rests at 0.
        Assert.InRange(pulled, -299f, -1f); // rubber band: less than the finger moved

        // Releases at the place the drag reached, so only the spring moves the content from here
        // on.
        ui.MouseUp(p - new Vector2(0, 300));
        ui.Host.RunSeconds(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_mouse_within_its_ends()
    {
        using var ui = new UiFixture();
        var scroll = List(ui);
        ui.Host.Input.SetMouse(ui.Screen(Vector2.Zero), false);

        ui.Host.Input.AddScroll(-2);
        ui.Host.Step();
        // A negative wheel amount scrolls towards the bottom, by ScrollSensitivity units for each
        // step.
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 2);

        ui.Host.Input.BeginFrame();
        // Ten steps back from two would end eight steps above the top, so the content is held at
        // 0.
        ui.Host.Input.AddScroll(10);
        ui.Host.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Normalized_position_runs_from_the_top_one_to_the_bottom_zero()
    {
        using var ui = new UiFixture();
        var scroll = List(ui);

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0.25f;
        // The value counts from the bottom: (1 - 0.25) * 1600 = 1200.
        Assert.Equal(1200f, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void A_subclass_hears_drag_begin_and_end_and_buttons_in_the_list_do_not_click_after_a_drag()
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image(ui.Root, "List", Vector2.Zero, new Vector2(600, 400));
        var viewport = UiFactory.Stretched(image.SceneObject, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiFactory.Empty(viewport.SceneObject, "Content", Vector2.Zero, new Vector2(600, 2000));
        // The view is put together by hand because the scroll component has to be the counting
        // subclass. Content and viewport are set before the component is added.
        var scroll = new DragCounter { Content = content, Viewport = viewport };
        image.SceneObject.AddComponent(scroll);
        var item = UiFactory.Button(content.SceneObject, "Item", "", Vector2.Zero, new Vector2(600, 200));
        var clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        ui.Host.Step();
        var p = ui.Screen(Vector2.Zero);

        ui.Click(p);
        Assert.Equal(1, clicks);

        // The press starts on the button, but the drag goes to the scroll view around it. The
        // button must give up its press, so the count stays at 1.
        ui.Drag(p, p + new Vector2(0, 100), steps: 4);
        Assert.Equal(1, clicks);
        Assert.Equal(1, scroll.Begins);
        Assert.Equal(1, scroll.Ends);
        Assert.False(item.IsPressed);
    }

    [Fact]
    public void The_part_of_an_item_outside_the_viewport_cannot_be_pressed()
    {
        using var ui = new UiFixture();
        var behind = UiFactory.Button(ui.Root, "Behind", "", Vector2.Zero, new Vector2(1600, 1000));
        var scroll = List(ui);
        // The content's centre is 800 below the canvas centre; this item spans y 50 to 250,
        // while the viewport ends at y 200.
        var item = UiFactory.Button(scroll.Content!.SceneObject, "Item", "", new Vector2(0, 950), new Vector2(600, 200));
        var clicks = new List<string>();
        item.OnClick.AddListener(() => clicks.Add("item"));
        behind.OnClick.AddListener(() => clicks.Add("behind"));
        ui.Host.Step();

        // y = 225 is inside the item but above the viewport's edge at 200, so the press falls
        // through to the button behind, which reaches up to 500. y = 100 is inside both and
        // reaches the item.
        ui.Click(ui.Screen(new Vector2(0, 225)));
        ui.Click(ui.Screen(new Vector2(0, 100)));

        Assert.Equal(new[] { "behind", "item" }, clicks);
    }
}
