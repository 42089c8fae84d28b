using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

/// <summary>
/// Presses found by a walk that passes over subtrees holding no graphic that catches presses
/// (kept answers) against the same walk visiting every subtree, after each way a subtree can
/// come to hold one, and after the ways it can lose one.
/// </summary>
public class PressTargetsTests
{
    private sealed record Parts(UiFixture Ui, RectTransform Bare, RectTransform Deep, Image Shown, Image Plain, RectTransform Holder, RectTransform Loose);

    private static readonly Sprite Picture = new("Panel.png", "/nowhere/Panel.png", 64, 64);

    // Target-free branches (one of them nested three deep), a branch holding a target, a plain
    // picture that catches nothing, and an object holding a target outside every canvas.
    private static Parts Build(UiFixture ui)
    {
        var bare = UiFactory.Empty(ui.Root, "Bare", new Vector2(-400, 150), new Vector2(500, 400));
        var plain = UiFactory.Image(bare.SceneObject, "Plain", new Vector2(40, 0), new Vector2(300, 200), Picture);
        plain.RaycastTarget = false;
        var middle = UiFactory.Empty(bare.SceneObject, "Middle", new Vector2(-60, -60), new Vector2(300, 200));
        var deep = UiFactory.Empty(middle.SceneObject, "Deep", new Vector2(0, 0), new Vector2(200, 120));
        var holder = UiFactory.Empty(ui.Root, "Holder", new Vector2(400, -150), new Vector2(500, 400));
        var shown = UiFactory.Image(holder.SceneObject, "Shown", Vector2.Zero, new Vector2(300, 300), Picture);
        // Drawn over the holder's picture: the walk visits it before the picture below.
        UiFactory.Text(holder.SceneObject, "Caption", "over", new Vector2(0, 100), new Vector2(300, 60));
        var loose = UiObject.Create("Loose").Rect();
        loose.SizeDelta = new Vector2(200, 200);
        loose.SceneObject.AddComponent<Image>();
        return new Parts(ui, bare, deep, shown, plain, holder, loose);
    }

    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    private static readonly Dictionary<string, Action<Parts>> ChangeTable = new()
    {
        ["nothing"] = _ => { },
        ["a picture is added to a bare branch"] = p => p.Bare.SceneObject.AddComponent<Image>(),
        ["a picture is added deep in a bare branch"] = p => p.Deep.SceneObject.AddComponent<Image>(),
        ["a plain picture starts catching presses"] = p => p.Plain.RaycastTarget = true,
        ["an element with a picture is made under a bare branch"] = p => UiFactory.Image(p.Deep.SceneObject, "New", Vector2.Zero, new Vector2(80, 80), Picture),
        ["an object holding a picture moves under a bare branch"] = p => p.Loose.SceneObject.SetParent(p.Deep.SceneObject, worldPositionStays: false),
        ["a branch holding a picture moves under a bare branch"] = p => p.Holder.SceneObject.SetParent(p.Deep.SceneObject, worldPositionStays: false),
        ["a bare branch moves under a branch holding a picture"] = p => p.Bare.SceneObject.SetParent(p.Holder.SceneObject, worldPositionStays: false),
        ["a new canvas holding a picture"] = p => UiFactory.Image(UiFactory.Canvas(p.Ui.Root.Scene!, "Second").SceneObject, "Top", Vector2.Zero, new Vector2(300, 300), Picture),
        ["a picture stops catching presses"] = p => p.Shown.RaycastTarget = false,
        ["a picture is switched off"] = p => p.Shown.Enabled = false,
        ["a picture is destroyed"] = p => p.Ui.Host.Destroy(p.Shown),
        ["a branch holding a picture is hidden"] = p => p.Holder.SceneObject.SetActive(false),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Presses_passing_over_target_free_subtrees_equal_presses_visiting_them(string change)
    {
        using var ui = new UiFixture();
        var parts = Build(ui);
        var canvases = ui.Host.Module<CanvasModule>();
        for (var frame = 0; frame < 3; frame++)
        {
            ui.Host.Step();
            Hits(canvases, passOver: true);
        }
        Assert.Equal(Hits(canvases, passOver: false), Hits(canvases, passOver: true));

        ChangeTable[change](parts);
        // A layout pass without a frame: the handed-down walk (the one that passes over) at once.
        canvases.UpdateLayout();
        Assert.Equal(Hits(canvases, passOver: false), Hits(canvases, passOver: true));
        for (var frame = 0; frame < 2; frame++)
        {
            ui.Host.Step();
            Assert.Equal(Hits(canvases, passOver: false), Hits(canvases, passOver: true));
        }
    }

    // The graphic found at every 16th pixel of the screen.
    private static List<Graphic?> Hits(CanvasModule canvases, bool passOver)
    {
        canvases.PassesTargetFreeSubtrees = passOver;
        var hits = UiFixture.GridHits(canvases);
        canvases.PassesTargetFreeSubtrees = true;
        return hits;
    }
}
