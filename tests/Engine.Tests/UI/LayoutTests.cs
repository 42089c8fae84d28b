/*
 * Checks how anchors, offsets, pivots and sizes become places on the screen, and how screen points
 * are taken back into an element's own space. The tests build small trees on a UiFixture canvas
 * and compare the layout with numbers worked out by hand from a 1920 by 1080 reference. Two
 * theories compare two ways of getting one answer instead: the hit test against an exact
 * conversion, and kept rectangles against rectangles worked out afresh. For the latter,
 * KeptRectTree supplies the elements, RectChanges names the changes, Apply makes one, and
 * AssertKeptRectsAreCurrent is called before it, right after it and after each of two frames.
 */
using System.Numerics;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The expected scale is the square root of (width / 1920) * (height / 1080), so 1280 by 720
    /// gives 2/3 and a screen of the reference shape scales evenly.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1080, 1080, 0.75f)] // geometric mean of 0.5625 and 1
    public void A_root_canvas_scales_the_reference_layout_to_the_screen(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        var corner = UiFactory.Image(ui.Root, "Corner", Vector2.Zero, new Vector2(200, 100));
        // SetAnchor has to bring the pivot to (1, 1) along with the anchors. With a centred pivot,
        // the -20 offset would leave the 200 wide image reaching 80 units past the screen's right
        // edge.
        corner.RectTransform.SetAnchor(new Vector2(1, 1));
        corner.RectTransform.AnchoredPosition = new Vector2(-20, -20);
        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var rect = corner.RectTransform.WorldRect;
        // The upper-right corner stays 20 reference units inside the screen's corner.
        Assert.Equal(width - 20 * scale, rect.XMax, 2);
        Assert.Equal(height - 20 * scale, rect.YMax, 2);
        Assert.Equal(200 * scale, rect.Width, 2);
        // The canvas is sized in reference units, so its size changes with the screen's shape:
        // 1080 by 1080 at 0.75 gives 1440 by 1440.
        Assert.Equal(new Vector2(width, height) / scale, ui.Canvas.RectTransform.Size);
    }

    [Fact]
    public void A_changed_screen_size_re_fits_the_canvas()
    {
        using var ui = new UiFixture();
        var full = UiFactory.Stretched(ui.Root, "Full", 10, 10, 10, 10);
        // The fixture starts at 1920 by 1080, so the scale drops from 1 to 2/3. Each inset of 10
        // units then takes about 6.67 pixels, which leaves a width of 1280 - 13.33 = 1266.67.
        ui.Host.Input.SetScreenSize(1280, 720);
        ui.Host.Step();

        var r = full.WorldRect;
        Assert.Equal(10 * 2f / 3f, r.X, 3);
        Assert.Equal(1280 - 20 * 2f / 3f, r.Width, 2);
    }

    [Fact]
    public void Anchors_offsets_and_size_delta_agree()
    {
        using var ui = new UiFixture();
        var parent = UiFactory.Empty(ui.Root, "Parent", Vector2.Zero, new Vector2(1000, 500));
        var child = UiObject.Create("Child", parent.SceneObject).Rect();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = new Vector2(0, 0);
        child.Pivot = Vector2.Zero;
        // Lower-left anchored area whose upper right is a third of the parent.
        child.OffsetMin = new Vector2(0, 0);
        // Both divisions are on integers: 1000 / 3 is 333, and 500 * 2 / 3 is 1000 / 3, again 333.
        // The exact comparisons below rely on these whole numbers.
        child.OffsetMax = new Vector2(1000 / 3, 500 * 2 / 3);

        Assert.Equal(new Vector2(333, 333), child.SizeDelta);
        Assert.Equal(new Vector2(333, 333), child.Rect.Size);
        // The local position is measured from the parent's pivot at its centre to the child's
        // pivot at the lower left, hence minus half of 1000 by 500.
        Assert.Equal(new Vector3(-500, -250, 0), child.LocalPosition);

        // With the anchors spread over the whole parent, the offsets act as insets: 1000 - 100 =
        // 900 and 500 - 50 = 450. The lower-left offset must not move when the upper-right one is
        // set.
        child.AnchorMax = Vector2.One;
        child.OffsetMax = new Vector2(-100, -50);
        Assert.Equal(new Vector2(900, 450), child.Rect.Size);
        Assert.Equal(new Vector2(-100, -50), child.OffsetMax);
        Assert.Equal(Vector2.Zero, child.OffsetMin);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        using var ui = new UiFixture();
        var parent = UiFactory.Empty(ui.Root, "Pad", Vector2.Zero, new Vector2(400, 400));
        var dot = UiFactory.Empty(parent.SceneObject, "Dot", Vector2.Zero, new Vector2(50, 50));
        dot.SetAnchor(new Vector2(1, 1));

        // The parent's upper-right corner is at (200, 200) from its centre, so a local position of
        // 150 means 50 short of the anchor.
        dot.LocalPosition = new Vector3(150, 150, 0);

        Assert.Equal(new Vector2(-50, -50), dot.AnchoredPosition);
        // The corner moves out to (300, 300), and the kept offset of -50 gives 250.
        parent.SizeDelta = new Vector2(600, 600);
        Assert.Equal(new Vector3(250, 250, 0), dot.LocalPosition); // anchored position kept
    }

    // Presses are first checked against each element's world box: turned, mirrored, squashed
    // and nested elements must answer exactly as the point taken into their own space does,
    // on their borders as well as far from them, and again after they moved.
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(30f, 1f, 1f)]
    [InlineData(-135f, 2f, 0.5f)]
    [InlineData(90f, -1f, 1f)]
    [InlineData(10f, 0f, 1f)]
    public void A_screen_point_is_inside_exactly_when_it_is_inside_in_the_element_s_own_space(float angle, float scaleX, float scaleY)
    {
        using var ui = new UiFixture(1280, 720);
        var holder = UiFactory.Empty(ui.Root, "Holder", new Vector2(40, -30), new Vector2(500, 400));
        holder.LocalAngle = angle / 3;
        var panel = UiFactory.Empty(holder.SceneObject, "Panel", new Vector2(60, 20), new Vector2(240, 120));
        panel.LocalAngle = angle;
        // In the last case the x scale is 0, which flattens the panel to a line. The test sets no
        // expected answer there, only that both ways agree.
        panel.LocalScale = new Vector3(scaleX, scaleY, 1);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(3);
        for (var round = 0; round < 2; round++)
        {
            // The second round starts from the move and turn made at the end of the first, so an
            // outdated world box would show up here.
            ui.Host.Step();
            var corners = panel.GetWorldCorners();
            for (var i = 0; i < 2000; i++)
            {
                // Points about the corners and edges (within a pixel), and anywhere on the screen.
                var c = corners[i % 4];
                var d = corners[(i + 1) % 4];
                var along = (float)random.NextDouble();
                // Two of every three points lie along an edge, shifted by up to one pixel each
                // way, where a rounding difference would show. The third may fall up to 100 pixels
                // off the screen.
                var point = i % 3 == 2
                    ? new Vector2(random.Next(-100, 1380), random.Next(-100, 820))
                    : new Vector2(c.X + (d.X - c.X) * along, c.Y + (d.Y - c.Y) * along) + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 2f;
                // The point counts as outside when the conversion itself fails, and local is then
                // not looked at.
                var exact = panel.ScreenPointToLocal(point, out var local) && panel.Rect.Contains(local);
                Assert.Equal(exact, panel.ContainsScreenPoint(point));
            }
            holder.AnchoredPosition += new Vector2(25, 10);
            panel.LocalAngle += 7;
        }
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_back()
    {
        using var ui = new UiFixture(1280, 720);
        var panel = UiFactory.Empty(ui.Root, "Panel", new Vector2(300, -100), new Vector2(400, 200));
        // The anchored position belongs to the pivot, so the panel's lower-left corner, no longer
        // its centre, now sits at (300, -100) from the canvas centre.
        panel.Pivot = Vector2.Zero;
        ui.Host.Step();
        var s = 2f / 3f;

        Assert.True(panel.ScreenPointToLocal(new Vector2(640 + 300 * s, 360 - 100 * s), out var local));
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        // Local (200, 100) is the middle of the 400 by 200 panel: 300 + 200 = 500 across and -100
        // + 100 = 0 up, in units from the canvas centre.
        Assert.True(panel.ScreenPointToLocal(new Vector2(640 + 500 * s, 360), out local));
        Assert.Equal(new Vector2(200, 100), local, new ApproxVectorComparer());
        Assert.Equal(new Vector2(640 + 500 * s, 360), panel.LocalToScreenPoint(new Vector2(200, 100)), new ApproxVectorComparer());
        Assert.True(panel.ContainsScreenPoint(new Vector2(640 + 400 * s, 360 - 50 * s)));
        // The screen's centre is 300 units left of the panel's left edge.
        Assert.False(panel.ContainsScreenPoint(new Vector2(640, 360)));

        // Corner 0 is the lower left and corner 2 the upper right, at 300 + 400 = 700 and -100 +
        // 200 = 100 units from the centre.
        var corners = panel.GetWorldCorners();
        Assert.Equal(new Vector2(640 + 300 * s, 360 - 100 * s), new Vector2(corners[0].X, corners[0].Y), new ApproxVectorComparer());
        Assert.Equal(new Vector2(640 + 700 * s, 360 + 100 * s), new Vector2(corners[2].X, corners[2].Y), new ApproxVectorComparer());
    }

    [Fact]
    public void A_rotated_element_converts_through_its_rotation()
    {
        using var ui = new UiFixture();
        var arrow = UiFactory.Empty(ui.Root, "Arrow", Vector2.Zero, new Vector2(100, 20));
        arrow.LocalAngle = 90;
        ui.Host.Step();

        // The arrow's local +x now points up the screen.
        Assert.True(arrow.ScreenPointToLocal(new Vector2(960, 540 + 40), out var local));
        Assert.Equal(new Vector2(40, 0), local, new ApproxVectorComparer());
    }

    [Fact]
    public void An_object_moved_under_another_parent_keeps_its_anchored_placement()
    {
        using var ui = new UiFixture();
        var a = UiFactory.Empty(ui.Root, "A", new Vector2(-400, 0), new Vector2(200, 200));
        var b = UiFactory.Empty(ui.Root, "B", new Vector2(400, 0), new Vector2(600, 600));
        var item = UiFactory.Empty(a.SceneObject, "Item", Vector2.Zero, new Vector2(50, 50));
        item.SetAnchor(new Vector2(1, 1));
        item.AnchoredPosition = new Vector2(-10, -10);

        // With worldPositionStays false the offset from the anchor is kept and the place is worked
        // out from the new parent: 600 / 2 - 10 = 290, where the old one gave 200 / 2 - 10 = 90.
        item.SceneObject.SetParent(b.SceneObject, worldPositionStays: false);
        ui.Host.Step();

        Assert.Equal(new Vector2(-10, -10), item.AnchoredPosition);
        Assert.Equal(new Vector3(290, 290, 0), item.LocalPosition);
    }

    [Fact]
    public void A_template_instantiated_under_the_canvas_is_placed_before_its_creation_hooks_run()
    {
        using var ui = new UiFixture();
        // Stays null if the creation hook does not run, which fails the final comparison.
        Vector3? seen = null;
        var template = new Content.Template("Prefabs/UI/Test", _ =>
        {
            var root = UiObject.Create("View");
            root.Rect().Stretch();
            var corner = UiObject.Create("Corner", root).Rect();
            corner.SetAnchor(new Vector2(1, 1));
            corner.SizeDelta = new Vector2(100, 100);
            // The probe reads the world position inside OnCreate. It can see the screen's corner
            // only if the tree is already under the canvas and laid out by then.
            corner.SceneObject.AddComponent(new Probe(t => seen = t.Position));
            return root;
        });

        ui.Host.Instantiate(template, ui.Root);

        Assert.Equal(new Vector3(1920, 1080, 0), seen);
    }

    private sealed class Probe : Component
    {
        private readonly Action<Transform> _onCreate;

        public Probe(Action<Transform> onCreate) => _onCreate = onCreate;

        protected internal override void OnCreate() => _onCreate(Transform);
    }

    /// <summary>
    /// Lets positions that went through scaling or rotation differ by float rounding, up to a
    /// distance of 0.01.
    /// </summary>
    private sealed class ApproxVectorComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and near ones can differ in any
        /// digit, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    // A tree whose rectangles depend on their parents' at every level: a panel, a stretched strip
    // in it, a corner anchored in the strip, a second stretched parent, a plain object between.
    private sealed class KeptRectTree
    {
        public KeptRectTree(UiFixture ui)
        {
            Panel = UiFactory.Empty(ui.Root, "Panel", new Vector2(-200, 100), new Vector2(600, 300));
            Strip = UiFactory.Stretched(Panel.SceneObject, "Strip", 10, 20, 30, 40);
            Corner = UiFactory.Empty(Strip.SceneObject, "Corner", Vector2.Zero, new Vector2(50, 60));
            // Anchors set apart make the corner's size follow the strip's, so a change to the
            // panel has to reach it through two levels.
            Corner.AnchorMin = new Vector2(0.25f, 0);
            Corner.AnchorMax = new Vector2(0.75f, 1);
            Other = UiFactory.Stretched(ui.Root, "Other", 100, 100, 100, 100);
            var plain = new SceneObject("Plain");
            plain.SetParent(ui.Root, false);
            Loose = UiFactory.Stretched(plain, "Loose", 5, 5, 5, 5);
            All = new[] { ui.Canvas.RectTransform, Panel, Strip, Corner, Other, Loose };
        }

        public RectTransform Panel { get; }
        public RectTransform Strip { get; }
        public RectTransform Corner { get; }
        public RectTransform Other { get; }
        public RectTransform Loose { get; }
        public RectTransform[] All { get; }
    }

    /// <summary>
    /// Each name is both the test case and the key that Apply switches on, so a new one needs a
    /// case there.
    /// </summary>
    public static TheoryData<string> RectChanges() => new()
    {
        "size", "anchor min", "anchor max", "pivot", "offset min", "offset max", "size set", "stretch", "set anchor",
        "strip resized", "moved only", "scaled", "moved to the other keeping local", "moved to the other keeping world",
        "the other resized after the move", "screen resized", "corner under the plain object",
    };

    [Theory]
    [MemberData(nameof(RectChanges))]
    public void Kept_rectangles_equal_rectangles_worked_out_to_the_root_after_every_change(string change)
    {
        using var ui = new UiFixture();
        var tree = new KeptRectTree(ui);
        ui.Host.Step();
        // Reading each rectangle before the change gives the elements a value to keep, so one that
        // is not renewed afterwards can be caught.
        AssertKeptRectsAreCurrent(tree, "before");

        Apply(ui, tree, change);
        AssertKeptRectsAreCurrent(tree, "straight after");
        ui.Host.Step();
        AssertKeptRectsAreCurrent(tree, "a frame after");
        ui.Host.Step();
        AssertKeptRectsAreCurrent(tree, "two frames after");
    }

    private static void Apply(UiFixture ui, KeptRectTree t, string change)
    {
        switch (change)
        {
            case "size": t.Panel.SizeDelta = new Vector2(700, 250); break;
            case "anchor min": t.Panel.AnchorMin = new Vector2(0.1f, 0.2f); break;
            case "anchor max": t.Panel.AnchorMax = new Vector2(0.9f, 0.8f); break;
            case "pivot": t.Strip.Pivot = new Vector2(0, 1); break;
            case "offset min": t.Panel.OffsetMin -= new Vector2(30, 10); break;
            case "offset max": t.Panel.OffsetMax += new Vector2(30, 10); break;
            case "size set": t.Panel.Size = new Vector2(333, 222); break;
            case "stretch": t.Panel.Stretch(50, 60, 70, 80); break;
            case "set anchor": t.Strip.SetAnchor(new Vector2(1, 0)); break;
            case "strip resized": t.Strip.Stretch(1, 2, 3, 4); break;
            case "moved only": t.Panel.AnchoredPosition += new Vector2(13, -7); break;
            case "scaled": t.Panel.LocalScale = new Vector3(2, 0.5f, 1); break;
            case "moved to the other keeping local": t.Strip.SceneObject.SetParent(t.Other.SceneObject, false); break;
            case "moved to the other keeping world": t.Strip.SceneObject.SetParent(t.Other.SceneObject, true); break;
            case "the other resized after the move":
                t.Strip.SceneObject.SetParent(t.Other.SceneObject, false);
                // Reads the corner under its new parent first, so the resize that follows has to
                // replace a rectangle worked out after the move.
                _ = t.Corner.Rect;
                t.Other.Stretch(300, 10, 20, 30);
                break;
            // This case runs a frame itself, so its "straight after" check already comes one frame
            // after the resize.
            case "screen resized": ui.Host.Input.SetScreenSize(1280, 720); ui.Host.Step(); break;
            case "corner under the plain object": t.Corner.SceneObject.SetParent(t.Loose.SceneObject.Parent, false); break;
            // A name without a case fails here instead of passing with nothing changed.
            default: throw new ArgumentException(change);
        }
    }

    private static void AssertKeptRectsAreCurrent(KeptRectTree t, string when)
    {
        foreach (var rt in t.All)
        {
            // The comparison is exact, with no tolerance, so both ways must do arithmetic that
            // ends in identical floats.
            Assert.True(rt.RectWorkedOut() == rt.Rect, $"{rt.SceneObject.Name} {when}: kept {rt.Rect}, worked out {rt.RectWorkedOut()}");
        }
    }
}
