/*
 * Checks that draw commands kept between frames equal commands worked out anew, and that hit tests
 * with placements handed down equal those without. Pair runs the same interface, made by Build, on
 * two hosts; a test applies one change to both, steps both and compares their draw lists. The hit
 * test theory uses a single host and switches the mode inside Hits instead. The named changes come
 * from ChangeTable, and the three theories read its keys through Changes, so a new entry is run by
 * all of them. Both hosts must get the same changes and the same number of frames, or their lists
 * differ for reasons unrelated to keeping.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

public class KeptCommandsTests
{
    /// <summary>The same small interface on two hosts: one keeps its graphics' commands between frames, one works them out every frame.</summary>
    private sealed class Pair : IDisposable
    {
        public readonly UiFixture Kept = new();
        public readonly UiFixture Fresh = new();

        public Pair()
        {
            // The modes are set before anything is built, so the elements live under their host's
            // mode from their first frame.
            Fresh.Host.Module<CanvasModule>().KeepCommands = false;
            Kept.Host.Module<CanvasModule>().KeepCommands = true;
            A = Build(Kept);
            B = Build(Fresh);
        }

        /// <summary>
        /// Elements of the host that keeps its commands; B holds their counterparts on the other
        /// host.
        /// </summary>
        public Parts A { get; }

        public Parts B { get; }

        /// <summary>
        /// The change runs once for each host with that host's own elements, so it must reach them
        /// through its argument; an element captured from outside would be changed twice on one
        /// host and not at all on the other.
        /// </summary>
        public void Both(Action<Parts> change)
        {
            change(A);
            change(B);
        }

        /// <summary>Plays a frame on both hosts.</summary>
        public void Step()
        {
            Kept.Host.Step();
            Fresh.Host.Step();
        }

        /// <summary>Plays frames on both hosts, comparing their commands after each when asked.</summary>
        public void Step(int frames, bool compare)
        {
            // Without comparing, the frames still run, which gives the keeping host something to
            // keep before a test makes its change.
            for (var frame = 0; frame < frames; frame++)
            {
                Step();
                if (compare)
                {
                    // The freshly worked out list is the expected one, so a failure message reads
                    // as what the kept list should have held.
                    Assert.Equal(Commands(Fresh), Commands(Kept));
                }
            }
        }

        public void Dispose()
        {
            Kept.Dispose();
            Fresh.Dispose();
        }
    }

    /// <summary>
    /// Handles to what the changes alter. A change that needs another element needs it added here
    /// and returned by Build.
    /// </summary>
    private sealed record Parts(
        RectTransform Holder, CanvasGroup Group, Image Panel, Image Bar, Image Dial, Engine.UI.Text Label, Engine.UI.Text Wrapped, Canvas Canvas,
        RectTransform Clip, RectMask Mask, Image Spare, RectTransform Elsewhere, Canvas Nested);

    /// <summary>
    /// Static, so both hosts are built with the same sprite instances and a difference between
    /// their lists cannot come from the pictures. Only this one has a border; the two also differ
    /// in size, so swapping them changes more than the path.
    /// </summary>
    private static readonly Sprite Frame = new("Panel.png", "/nowhere/Panel.png", 64, 64) { Border = new Vector4(10, 10, 10, 10) };
    private static readonly Sprite Other = new("Other.png", "/nowhere/Other.png", 32, 32);

    /// <summary>
    /// The tree matters to the tests: Holder carries the group, Panel and Clip, and Panel carries
    /// Bar, Dial, Label and Spare, so hiding Holder hides all of these. Wrapped and Elsewhere hang
    /// from the root and stay visible, which gives Panel a visible parent to move to.
    /// </summary>
    private static Parts Build(UiFixture ui)
    {
        var holder = UiFactory.Empty(ui.Root, "Holder", new Vector2(-200, 100), new Vector2(600, 400));
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(holder.SceneObject, "Panel", Vector2.Zero, new Vector2(500, 300), Frame);
        var bar = UiFactory.FilledImage(panel.SceneObject, "Bar", new Vector2(0, -100), new Vector2(400, 30), Other, 0.5f);
        var dial = UiFactory.FilledImage(panel.SceneObject, "Dial", new Vector2(150, 50), new Vector2(80, 80), Other, 0.3f, FillMethod.Radial360);
        var label = UiFactory.Text(panel.SceneObject, "Label", "Lv.3 Ace", new Vector2(0, 80), new Vector2(400, 60));
        var wrapped = UiFactory.Text(ui.Root, "Wrapped", "a longer line that breaks in two or more", new Vector2(300, -300), new Vector2(200, 200), 30f);
        // A clipped strip, a hidden picture and a second parent (stretched over part of the screen).
        var clip = UiFactory.Empty(holder.SceneObject, "Clip", new Vector2(150, -150), new Vector2(120, 60));
        var mask = clip.SceneObject.AddComponent<RectMask>();
        // Stretched past the mask's right edge: its rectangle follows the mask's.
        UiFactory.Stretched(clip.SceneObject, "Clipped", 10, 5, -80, 5).SceneObject.AddComponent<Image>().Sprite = Other;
        var spare = UiFactory.Image(panel.SceneObject, "Spare", new Vector2(-150, 0), new Vector2(90, 90), Frame);
        // Hidden before the first frame, so the changes that show it bring in an element that has
        // not been drawn before.
        spare.SceneObject.SetActive(false);
        var elsewhere = UiFactory.Stretched(ui.Root, "Elsewhere", 900, 100, 100, 500);
        // A nested canvas drawn with its parent's until it takes its own order.
        var nested = UiFactory.Empty(elsewhere.SceneObject, "Nested", new Vector2(0, 0), new Vector2(200, 100)).SceneObject.AddComponent<Canvas>();
        UiFactory.Image(nested.SceneObject, "Badge", new Vector2(10, 10), new Vector2(60, 60), Other);
        return new Parts(holder, group, panel, bar, dial, label, wrapped, ui.Canvas, clip, mask, spare, elsewhere, nested);
    }

    /// <summary>
    /// Copies the current draw list into a new list, in draw order, so that comparing two of them
    /// checks order and count as well as content.
    /// </summary>
    private static List<DrawCommand> Commands(UiFixture ui) =>
        Enumerable.Range(0, ui.Host.DrawList.Count).Select(i => ui.Host.DrawList[i]).ToList();

    /// <summary>
    /// A property, so the table is read when the data is asked for. As a static field it would be
    /// initialised before ChangeTable, which stands below it, and find null.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    /// <summary>
    /// The keys are also the names of the test cases. Entries are set through the indexer, so a
    /// repeated key would silently replace the earlier entry and drop its case.
    /// </summary>
    private static readonly Dictionary<string, Action<Parts>> ChangeTable = new()
    {
        ["nothing"] = _ => { },
        ["a parent moves"] = p => p.Holder.AnchoredPosition += new Vector2(7, -3),
        ["a parent grows"] = p => p.Holder.SizeDelta += new Vector2(40, 20),
        ["a panel is resized"] = p => p.Panel.RectTransform.SizeDelta += new Vector2(-30, 12),
        ["a parent turns"] = p => p.Holder.LocalAngle += 15f,
        ["a parent is scaled"] = p => p.Holder.LocalScale = new Vector3(1.25f, 0.8f, 1f),
        ["a group fades"] = p => p.Group.Alpha = 0.4f,
        ["a colour changes"] = p => p.Panel.Color = Color.Red,
        ["a tint changes"] = p => p.Bar.Tint = new Color(0.5f, 0.5f, 0.5f),
        ["a bar fills"] = p => p.Bar.FillAmount = 0.75f,
        ["a bar fills from the other side"] = p => p.Bar.FillOrigin = 1,
        ["a dial turns"] = p => p.Dial.FillAmount = 0.6f,
        ["a picture changes"] = p => p.Panel.Sprite = Other,
        ["an image type changes"] = p => p.Panel.Type = ImageType.Simple,
        ["a text changes"] = p => p.Label.Value = "Lv.4 Ace",
        ["a text grows"] = p => p.Label.FontSize = 48f,
        ["a text aligns"] = p => p.Label.Alignment = TextAlignment.MiddleRight,
        ["a text stops wrapping"] = p => p.Wrapped.Wrap = false,
        ["a text is cut"] = p => p.Wrapped.Ellipsis = true,
        ["lines spread"] = p => p.Wrapped.LineSpacing = 1.5f,
        ["an image is switched off"] = p => p.Bar.Enabled = false,
        ["a branch is hidden"] = p => p.Panel.SceneObject.SetActive(false),
        ["the canvas order changes"] = p => p.Canvas.SortingOrder = 5,
        ["a panel's anchors spread"] = p => { p.Panel.RectTransform.AnchorMin = new Vector2(0.1f, 0.2f); p.Panel.RectTransform.AnchorMax = new Vector2(0.9f, 0.6f); },
        ["a panel's pivot moves"] = p => p.Panel.RectTransform.Pivot = new Vector2(0f, 1f),
        ["a parent's anchors spread"] = p => p.Holder.AnchorMax = new Vector2(0.8f, 0.7f),
        ["a panel moves to another parent"] = p => p.Panel.SceneObject.SetParent(p.Elsewhere.SceneObject, worldPositionStays: false),
        ["a panel moves to another parent where it was"] = p => p.Panel.SceneObject.SetParent(p.Elsewhere.SceneObject),
        ["the other parent moves"] = p => { p.Panel.SceneObject.SetParent(p.Elsewhere.SceneObject, false); p.Elsewhere.OffsetMin += new Vector2(-50, 20); },
        ["a hidden picture is shown"] = p => p.Spare.SceneObject.SetActive(true),
        ["a group is switched off"] = p => { p.Group.Alpha = 0.5f; p.Group.Enabled = false; },
        ["a mask moves"] = p => p.Clip.AnchoredPosition += new Vector2(-40, 15),
        ["a mask grows"] = p => p.Clip.SizeDelta += new Vector2(60, 30),
        ["a mask is switched off"] = p => p.Mask.Enabled = false,
        ["a fill method changes"] = p => p.Bar.FillMethod = FillMethod.Vertical,
        ["a text changes through its other name"] = p => p.Label.text = "Lv.5 Ace",
        ["a text shows a caret"] = p => { p.Label.CaretIndex = 2; p.Label.CaretVisible = true; },
        ["siblings change places"] = p => p.Label.SceneObject.SetAsFirstSibling(),
        ["a branch goes to the back"] = p => p.Holder.SceneObject.SetAsLastSibling(),
        ["a picture is added"] = p => p.Holder.SceneObject.AddComponent<Image>(),
        ["a picture is destroyed"] = p => p.Bar.SceneObject.Host!.Destroy(p.Bar),
        ["a branch is destroyed"] = p => p.Panel.SceneObject.Host!.Destroy(p.Panel.SceneObject),
        ["an element is added"] = p => UiFactory.Image(p.Panel.SceneObject, "New", new Vector2(20, 20), new Vector2(40, 40), Other),
        ["a hidden picture changes and is shown"] = p => { p.Spare.Color = Color.Red; p.Spare.SceneObject.SetActive(true); },
        ["a nested canvas takes its own order"] = p => { p.Nested.OverrideSorting = true; p.Nested.SortingOrder = 3; },
        ["a nested canvas is switched off"] = p => p.Nested.Enabled = false,
        ["a clipped picture moves"] = p => p.Clip.SceneObject.Children[0].Transform.LocalPosition += new Vector3(5, 2, 0),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Kept_commands_equal_commands_worked_out_anew_after_each_change(string change)
    {
        using var pair = new Pair();
        pair.Step(3, compare: false);
        // Equal lists before the change mean that a later difference comes from the change itself.
        Assert.Equal(Commands(pair.Fresh), Commands(pair.Kept));

        pair.Both(ChangeTable[change]);
        // A single frame, since a command wrongly kept across the change would show in the first
        // one after it.
        pair.Step();
        Assert.Equal(Commands(pair.Fresh), Commands(pair.Kept));

        // The frames after: the commands kept from the changed state, then whole subtrees kept
        // again and replayed.
        pair.Step(3, compare: true);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Kept_commands_follow_a_change_made_while_a_branch_is_hidden(string change)
    {
        // A hidden branch is not walked: what changed under it must still show when it comes back.
        using var pair = new Pair();
        // The order is the point here: the branch is drawn and its commands kept, then it is
        // hidden for a frame, changed while hidden, given another frame and only then shown. The
        // lists are compared only once it is back, so effects outside the branch, as on Wrapped,
        // are checked from then on too.
        pair.Step(3, compare: false);
        pair.Both(p => p.Holder.SceneObject.SetActive(false));
        pair.Step();
        pair.Both(ChangeTable[change]);
        pair.Step();
        pair.Both(p => p.Holder.SceneObject.SetActive(true));
        pair.Step(3, compare: true);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Presses_found_with_placements_handed_down_equal_presses_tested_one_by_one(string change)
    {
        // One host is enough, because both ways of finding presses can be asked of the same frame.
        using var ui = new UiFixture();
        var parts = Build(ui);
        var canvases = ui.Host.Module<CanvasModule>();
        for (var frame = 0; frame < 3; frame++)
        {
            ui.Host.Step();
            // The result is dropped; the call is made so that whatever the handed-down way holds
            // on to is in place before the change.
            Hits(canvases, handDown: true);
        }
        // Shows that the two ways agree on the untouched interface, so that a mismatch below
        // points at the change.
        Assert.Equal(Hits(canvases, handDown: false), Hits(canvases, handDown: true));

        // Straight after the change (no layout pass yet), then the frames after.
        ChangeTable[change](parts);
        Assert.Equal(Hits(canvases, handDown: false), Hits(canvases, handDown: true));
        for (var frame = 0; frame < 2; frame++)
        {
            ui.Host.Step();
            Assert.Equal(Hits(canvases, handDown: false), Hits(canvases, handDown: true));
        }
    }

    // The graphic found at every 16th pixel of the screen.
    private static List<Graphic?> Hits(CanvasModule canvases, bool handDown)
    {
        // The mode is set for this one sweep over the screen.
        canvases.HandDownPlacements = handDown;
        var hits = UiFixture.GridHits(canvases);
        // Goes back to true whatever was asked for, so the frames a test steps next run with
        // placements handed down even after a one by one sweep.
        canvases.HandDownPlacements = true;
        return hits;
    }

    [Fact]
    public void The_screen_resized_moves_kept_commands()
    {
        using var pair = new Pair();
        // One frame at the first screen size, so there are commands to keep before the size
        // changes.
        pair.Step();
        pair.Kept.Host.Input.SetScreenSize(1280, 720);
        pair.Fresh.Host.Input.SetScreenSize(1280, 720);
        pair.Step();
        Assert.Equal(Commands(pair.Fresh), Commands(pair.Kept));
        // Two empty lists would also be equal, so this makes sure that something was drawn.
        Assert.NotEmpty(Commands(pair.Kept));
    }
}
