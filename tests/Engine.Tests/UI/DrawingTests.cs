/*
 * Checks what the interface puts into the draw list. Each test builds a small tree of elements
 * with UiFactory, runs a frame with ui.Host.Step and compares the draw commands with numbers
 * worked out by hand. Elements are placed in canvas units, by default from the centre with y up,
 * while commands are in screen pixels from the top left with y down. The expected values fit a
 * 1920 by 1080 canvas, whose centre is (960, 540), scaled to the screen size given to the fixture.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Copies the draw list by index into a List, so that the tests can query it with LINQ and
    /// FindIndex. The copy does not follow later frames: a test that steps again has to call this
    /// again.
    /// </summary>
    private static List<DrawCommand> Commands(UiFixture ui) =>
        Enumerable.Range(0, ui.Host.DrawList.Count).Select(i => ui.Host.DrawList[i]).ToList();

    /// <summary>
    /// Makes a sprite from bare numbers. The expected values rest on its size, which bounds the
    /// source rectangles, and on its border, in texture pixels, which makes the factory choose a
    /// sliced image when it is set.
    /// </summary>
    private static Sprite Picture(int w, int h, Vector4 border = default) =>
        new("Panel.png", "/nowhere/Panel.png", w, h) { Border = border };

    [Fact]
    public void Children_draw_over_parents_and_later_siblings_over_earlier_ones()
    {
        using var ui = new UiFixture();
        var back = UiFactory.Image(ui.Root, "Back", Vector2.Zero, new Vector2(400, 400), color: Color.Red);
        UiFactory.Image(back.SceneObject, "Child", Vector2.Zero, new Vector2(100, 100), color: Color.Green);
        // Front comes after Back's child in creation but hangs from the root, so red, green, blue
        // is the order of a walk that finishes Back's subtree before it turns to the next sibling.
        UiFactory.Image(ui.Root, "Front", Vector2.Zero, new Vector2(50, 50), color: Color.Blue);
        ui.Host.Step();

        var colors = Commands(ui).Where(c => c.Kind == DrawCommandKind.Rect).Select(c => c.Color).ToList();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, colors);
        // The range is half open: a command on DebugLayer itself would already be too high.
        Assert.All(Commands(ui), c => Assert.True(c.Layer >= DrawList.InterfaceLayer && c.Layer < DrawList.DebugLayer));
    }

    [Fact]
    public void An_image_lands_on_its_screen_rectangle_with_a_top_left_origin()
    {
        using var ui = new UiFixture(1280, 720);
        var image = UiFactory.Image(ui.Root, "Corner", Vector2.Zero, new Vector2(300, 150), Picture(64, 32));
        // (0, 1) is the top-left corner with y up. The zero offset must put the image's own corner
        // there, not its centre, or the command would start at negative coordinates. The scale is
        // 1280 / 1920 = 2/3, which turns 300 by 150 into 200 by 100 and leaves the source at the
        // whole picture.
        image.RectTransform.SetAnchor(new Vector2(0, 1));
        ui.Host.Step();

        var c = Assert.Single(Commands(ui));
        Assert.Equal(DrawCommandKind.Sprite, c.Kind);
        Assert.Equal(Vector2.Zero, c.Position);
        Assert.Equal(new Vector2(200, 100), c.Size);
        Assert.Equal(new RectInt(0, 0, 64, 32), c.Source);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_its_middle()
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image(ui.Root, "Panel", Vector2.Zero, new Vector2(400, 200), Picture(64, 64, new Vector4(10, 20, 10, 20)));
        // The type was not set by hand: the sprite's border alone made the factory choose it.
        Assert.Equal(ImageType.Sliced, image.Type);
        ui.Host.Step();

        var pieces = Commands(ui);
        Assert.Equal(9, pieces.Count);
        // The columns are 10 + 380 + 10 wide and the rows 20 + 160 + 20 high. A missing piece, or
        // a middle stretched to the wrong size, would move the sum away from 80000.
        Assert.Equal(400f * 200f, pieces.Sum(p => p.Size.X * p.Size.Y), 1);
        // The top-left corner: 10 wide, 20 high, from the texture's top-left corner.
        var topLeft = pieces.Single(p => p.Position == new Vector2(760, 440));
        Assert.Equal(new Vector2(10, 20), topLeft.Size);
        Assert.Equal(new RectInt(0, 0, 10, 20), topLeft.Source);
    }

    /// <summary>
    /// With a fill of 0.25 the bar and the picture are cut by the same share: across, 400 becomes
    /// 100 and 100 texels become 25; upwards, 40 becomes 10 and 16 texels become 4. If the source
    /// stayed whole, the picture would be squeezed into the filled part.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 40f, 25, 16)]
    [InlineData(FillMethod.Vertical, 0, 400f, 10f, 100, 4)]
    public void A_filled_image_shows_its_fill_amount(FillMethod method, int origin, float width, float height, int sourceW, int sourceH)
    {
        using var ui = new UiFixture();
        var bar = UiFactory.FilledImage(ui.Root, "Bar", Vector2.Zero, new Vector2(400, 40), Picture(100, 16), 0.25f, method);
        bar.FillOrigin = origin;
        ui.Host.Step();

        var c = Assert.Single(Commands(ui));
        Assert.Equal(new Vector2(width, height), c.Size);
        Assert.Equal(sourceW, c.Source.Width);
        Assert.Equal(sourceH, c.Source.Height);
        if (method == FillMethod.Vertical)
        {
            // Filled from the bottom: the lowest rows of the picture, at the bottom of the bar.
            Assert.Equal(12, c.Source.Y);
            // The bar spans y 520 to 560 on the screen, so its filled 10 pixels start at 550. The
            // source row is 16 - 4 = 12 for the same reason.
            Assert.Equal(540f + 20f - 10f, c.Position.Y);
        }
    }

    [Fact]
    public void A_radial_fill_is_swept_by_the_painter_and_approximated_when_turned()
    {
        using var ui = new UiFixture();
        var dial = UiFactory.FilledImage(ui.Root, "Dial", Vector2.Zero, new Vector2(200, 200), null, 0.25f, FillMethod.Radial360);
        ui.Host.Step();
        // Unturned, the dial is one command over its full rectangle, and the fill amount travels
        // with it for the painter to apply.
        var sweep = Assert.Single(Commands(ui));
        Assert.Equal(DrawFill.Radial360, sweep.Fill);
        Assert.Equal(0.25f, sweep.FillAmount);
        Assert.Equal(new Vector2(860, 440), sweep.Position);
        Assert.Equal(new Vector2(200, 200), sweep.Size);

        // Turned: the upper-right quarter, then the next ones clockwise.
        dial.RectTransform.LocalAngle = 1e-3f;
        // A thousandth of a degree is enough to switch to quarter pieces, though the eye could not
        // see the turn.
        ui.Host.Step();
        var quarter = Assert.Single(Commands(ui));
        Assert.Equal(new Vector2(100, 100), quarter.Size);
        // Origin (0, 1) is the bottom-left corner of the piece. For the upper-right quarter that
        // corner lies on the dial's centre, so the piece turns about the same point as the dial.
        Assert.Equal(new Vector2(0, 1), quarter.Origin);
        dial.FillAmount = 0.6f;
        ui.Host.Step();
        // 0.6 / 0.25 = 2.4, so two full quarters and a part of the third are needed.
        Assert.Equal(3, Commands(ui).Count);
    }

    [Fact]
    public void Text_wraps_words_and_chinese_at_its_width_and_aligns_each_line()
    {
        using var ui = new UiFixture();
        var m = ui.Host.TextMeasurer;
        // The spare pixel keeps rounding from breaking a line that should just fit.
        var width = m.Measure("Lv.12 Rookie", 40).X + 1;
        var text = UiFactory.Text(ui.Root, "Rank", "Lv.12 Rookie Lv.3 Ninja", Vector2.Zero, new Vector2(width, 400), 40, TextAlignment.UpperRight);
        ui.Host.Step();

        var lines = Commands(ui).Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(new[] { "Lv.12 Rookie", "Lv.3 Ninja" }, lines.Select(l => l.Text));
        var right = 960 + width / 2;
        // A command's position is the left edge of its line, so right alignment shows in position
        // plus measured width.
        Assert.Equal(right, lines[1].Position.X + m.Measure("Lv.3 Ninja", 40).X, 2);
        Assert.Equal(m.LineHeight(40), lines[1].Position.Y - lines[0].Position.Y, 3);
        Assert.Equal(540f - 200f, lines[0].Position.Y, 2);

        text.Value = "新兵浪人维京忍者骑士";
        // There are no spaces here, so the breaks fall between characters: ten characters at four
        // to a line give 4, 4 and 2.
        text.RectTransform.Size = new Vector2(m.Measure("新兵浪人", 40).X + 1, 400);
        ui.Host.Step();
        lines = Commands(ui).Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(new[] { "新兵浪人", "维京忍者", "骑士" }, lines.Select(l => l.Text));
        Assert.Equal(3 * m.LineHeight(40), text.PreferredHeight, 3);
        // The preferred width is that of the unwrapped text, while the preferred height above
        // counts the three wrapped lines.
        Assert.Equal(m.Measure("新兵浪人维京忍者骑士", 40).X, text.PreferredWidth, 3);
    }

    [Fact]
    public void Text_is_drawn_at_the_screen_scale()
    {
        using var ui = new UiFixture(3840, 2160);
        UiFactory.Text(ui.Root, "Big", "Hi", Vector2.Zero, new Vector2(400, 100), 30, TextAlignment.MiddleCenter);
        ui.Host.Step();

        var t = Assert.Single(Commands(ui));
        // The scale is 3840 / 1920 = 2, and the command carries the final size in pixels: 30 * 2.
        Assert.Equal(60f, t.FontSize);
    }

    [Fact]
    public void A_scroll_viewport_clips_its_content()
    {
        using var ui = new UiFixture();
        var scroll = UiFactory.ScrollView(ui.Root, "List", Vector2.Zero, new Vector2(600, 400), 2000);
        UiFactory.Image(scroll.Content!.SceneObject, "Item", Vector2.Zero, new Vector2(100, 100));
        ui.Host.Step();

        var kinds = Commands(ui).Select(c => c.Kind).ToList();
        // The first Rect is the scroll view's own background, drawn before the clip opens. The
        // item must lie between push and pop, and the pop keeps later elements from being clipped
        // as well.
        Assert.Equal(new[] { DrawCommandKind.Rect, DrawCommandKind.PushClip, DrawCommandKind.Rect, DrawCommandKind.PopClip }, kinds);
        // The clip is in screen pixels: 960 - 300 = 660 and 540 - 200 = 340.
        Assert.Equal(new RectInt(660, 340, 600, 400), Commands(ui)[1].Clip);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_an_open_dropdown_list_over_all()
    {
        using var ui = new UiFixture();
        // The upper canvas is filled before the base one, so creation order alone would put blue
        // before red.
        var top = UiFactory.Canvas(ui.Host.Scenes.Active, "Top", sortingOrder: 5);
        UiFactory.Image(top.SceneObject, "TopImage", Vector2.Zero, new Vector2(10, 10), color: Color.Blue);
        UiFactory.Image(ui.Root, "BaseImage", Vector2.Zero, new Vector2(10, 10), color: Color.Red);
        var dropdown = UiFactory.Dropdown(ui.Root, "D", new Vector2(0, 300), new Vector2(300, 60), new[] { "a", "b" });
        ui.Host.Step();
        dropdown.Show();
        ui.Host.Step();

        var list = Commands(ui);
        var red = list.FindIndex(c => c.Color == Color.Red);
        var blue = list.FindIndex(c => c.Color == Color.Blue);
        // The drop-down belongs to the base canvas, yet the text of its open list has to come
        // after the canvas with sorting order 5.
        var item = list.FindIndex(c => c.Kind == DrawCommandKind.Text && c.Text == "b");
        Assert.True(red < blue && blue < item);
    }

    [Fact]
    public void A_canvas_group_fades_its_whole_subtree()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.Image(ui.Root, "Panel", Vector2.Zero, new Vector2(100, 100), color: new Color(1, 1, 1, 0.8f));
        UiFactory.Image(panel.SceneObject, "Icon", Vector2.Zero, new Vector2(10, 10));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Host.Step();

        // The group's alpha multiplies that of the panel it sits on, 0.8 * 0.5 = 0.4, and that of
        // the child, 1 * 0.5 = 0.5.
        Assert.Equal(new[] { 0.4f, 0.5f }, Commands(ui).Select(c => c.Color.A));
    }

    [Fact]
    public void A_rotated_element_is_drawn_turned_about_its_pivot()
    {
        using var ui = new UiFixture();
        var arrow = UiFactory.Image(ui.Root, "Arrow", new Vector2(100, 0), new Vector2(40, 80));
        arrow.RectTransform.LocalAngle = 90;
        ui.Host.Step();

        var c = Assert.Single(Commands(ui));
        Assert.Equal(new Vector2(1060, 540), c.Position);
        Assert.Equal(new Vector2(0.5f, 0.5f), c.Origin);
        // Canvas angles are in degrees and run counter-clockwise with y up. With y down on the
        // screen the sign flips, so 90 becomes minus a quarter turn in radians.
        Assert.Equal(-MathF.PI / 2, c.Rotation, 4);
    }

    [Fact]
    public void Centred_lines_stay_centred_when_the_text_or_the_screen_scale_changes_between_frames()
    {
        using var ui = new UiFixture(1920, 1080);
        var text = UiFactory.Text(ui.Root, "Caption", "short\na much longer line", Vector2.Zero, new Vector2(1200, 300), 40);
        ui.Host.Step();

        // Measures each drawn line at the font size its command carries, so the same check holds
        // after the scale changes. It reads the latest frame, so a Step must come between a change
        // and the call.
        void AssertCentred(params string[] lines)
        {
            var drawn = Commands(ui).Where(c => c.Kind == DrawCommandKind.Text).ToList();
            Assert.Equal(lines, drawn.Select(c => c.Text));
            var middle = ui.Host.Input.ScreenWidth * 0.5f;
            Assert.All(drawn, c => Assert.Equal(middle, c.Position.X + ui.Host.TextMeasurer.Measure(c.Text!, c.FontSize).X * 0.5f, 2));
        }

        AssertCentred("short", "a much longer line");
        // Halving the screen changes the font size but not the text; the later change does the
        // reverse. Line widths kept from an earlier frame would show as an offset in either case.
        ui.Host.Input.SetScreenSize(960, 540);
        ui.Host.Step();
        AssertCentred("short", "a much longer line");
        text.Value = "one\ntwo three four";
        ui.Host.Step();
        AssertCentred("one", "two three four");
    }
}
