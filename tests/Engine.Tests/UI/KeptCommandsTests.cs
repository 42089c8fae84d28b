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
            Fresh.Host.Module<CanvasModule>().KeepCommands = false;
            Kept.Host.Module<CanvasModule>().KeepCommands = true;
            A = Build(Kept);
            B = Build(Fresh);
        }

        public Parts A { get; }

        public Parts B { get; }

        public void Both(Action<Parts> change)
        {
            change(A);
            change(B);
        }

        public void Dispose()
        {
            Kept.Dispose();
            Fresh.Dispose();
        }
    }

    private sealed record Parts(RectTransform Holder, CanvasGroup Group, Image Panel, Image Bar, Image Dial, Engine.UI.Text Label, Engine.UI.Text Wrapped, Canvas Canvas);

    private static readonly Sprite Frame = new("Panel.png", "/nowhere/Panel.png", 64, 64) { Border = new Vector4(10, 10, 10, 10) };
    private static readonly Sprite Other = new("Other.png", "/nowhere/Other.png", 32, 32);

    private static Parts Build(UiFixture ui)
    {
        var holder = UiFactory.Empty(ui.Root, "Holder", new Vector2(-200, 100), new Vector2(600, 400));
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(holder.SceneObject, "Panel", Vector2.Zero, new Vector2(500, 300), Frame);
        var bar = UiFactory.FilledImage(panel.SceneObject, "Bar", new Vector2(0, -100), new Vector2(400, 30), Other, 0.5f);
        var dial = UiFactory.FilledImage(panel.SceneObject, "Dial", new Vector2(150, 50), new Vector2(80, 80), Other, 0.3f, FillMethod.Radial360);
        var label = UiFactory.Text(panel.SceneObject, "Label", "Lv.3 Ace", new Vector2(0, 80), new Vector2(400, 60));
        var wrapped = UiFactory.Text(ui.Root, "Wrapped", "a longer line that breaks in two or more", new Vector2(300, -300), new Vector2(200, 200), 30f);
        return new Parts(holder, group, panel, bar, dial, label, wrapped, ui.Canvas);
    }

    private static List<DrawCommand> Commands(UiFixture ui) =>
        Enumerable.Range(0, ui.Host.DrawList.Count).Select(i => ui.Host.DrawList[i]).ToList();

    public static TheoryData<string> Changes => new(ChangeTable.Keys);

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
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Kept_commands_equal_commands_worked_out_anew_after_each_change(string change)
    {
        using var pair = new Pair();
        for (var frame = 0; frame < 3; frame++)
        {
            pair.Kept.Host.Step();
            pair.Fresh.Host.Step();
        }
        Assert.Equal(Commands(pair.Fresh), Commands(pair.Kept));

        pair.Both(ChangeTable[change]);
        pair.Kept.Host.Step();
        pair.Fresh.Host.Step();
        Assert.Equal(Commands(pair.Fresh), Commands(pair.Kept));

        // The frame after: the commands kept from the changed state, replayed.
        pair.Kept.Host.Step();
        pair.Fresh.Host.Step();
        Assert.Equal(Commands(pair.Fresh), Commands(pair.Kept));
    }

    [Fact]
    public void The_screen_resized_moves_kept_commands()
    {
        using var pair = new Pair();
        pair.Kept.Host.Step();
        pair.Fresh.Host.Step();
        pair.Kept.Host.Input.SetScreenSize(1280, 720);
        pair.Fresh.Host.Input.SetScreenSize(1280, 720);
        pair.Kept.Host.Step();
        pair.Fresh.Host.Step();
        Assert.Equal(Commands(pair.Fresh), Commands(pair.Kept));
        Assert.NotEmpty(Commands(pair.Kept));
    }
}
