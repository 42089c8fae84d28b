using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Text;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

/// <summary>
/// A label keeps its lines measured at the size its measurer really works at and scales them
/// while the camera zooms: what it draws must be what a label measuring everything afresh draws,
/// to the last bit, after every kind of change.
/// </summary>
public class TextLabelTests
{
    private static readonly string[] Texts = { "Ava", "AV To Wa", "Lv.12 Bot 7", "中文 Ωmega", "", "x" };

    /// <summary>The real fonts of this machine when it has some, and the measurer used without them.</summary>
    public static TheoryData<string> Measurers() => new() { "fonts", "approximate" };

    private static ITextMeasurer Measurer(string name) => name == "fonts" && new FontLocator(null, null).Locate() is { Faces.Count: > 0 } fonts
        ? new FontTextMeasurer(fonts)
        : new ApproximateTextMeasurer();

    [Theory]
    [MemberData(nameof(Measurers))]
    public void Measures_at_the_size_a_measurer_works_at_scaled_back_are_its_measures(string name)
    {
        var measurer = Measurer(name);
        for (var size = 0.5f; size < 90f; size += 0.173f)
        {
            var at = measurer.ScaledFrom(size);
            Assert.NotNull(at);
            var scale = size / at.Value;
            Assert.Equal(measurer.LineHeight(size), measurer.LineHeight(at.Value) * scale);
            foreach (var text in Texts)
            {
                Assert.Equal(measurer.Measure(text, size).X, measurer.Measure(text, at.Value).X * scale);
            }
        }
    }

    private static (string? Text, Vector2 Position, float FontSize, float Rotation, Color Color)[] LabelCommands(GameHost host, int from, int count) =>
        Enumerable.Range(from, count)
            .Select(i => host.DrawList[i])
            .Select(c => (c.Text, c.Position, c.FontSize, c.Rotation, c.Color))
            .ToArray();

    [Theory]
    [MemberData(nameof(Measurers))]
    public void A_label_kept_between_frames_draws_what_one_made_afresh_draws(string name)
    {
        using var host = Host(1280, 720);
        host.TextMeasurer = Measurer(name);
        var camera = Camera(host, new Vector3(0, 0, -10), 5);
        // Under a parent, as a fighter's name is: the parent's moves and turns move it.
        var parent = host.CreateObject("Fighter");
        var keptObject = new SceneObject("Kept");
        keptObject.SetParent(parent, worldPositionStays: false);
        keptObject.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0);
        var kept = keptObject.AddComponent<TextLabel>();
        kept.Text = "Ava";
        kept.FontSize = 0.4f;

        void AssertSameAsAFreshLabel(string change)
        {
            // A label made this frame has measured nothing before: it works everything out.
            var freshObject = host.CreateObject("Fresh");
            freshObject.Transform.Position = keptObject.Transform.Position;
            freshObject.Transform.Angle = keptObject.Transform.Angle;
            freshObject.Transform.LocalScale = keptObject.Transform.LocalScale;
            var fresh = freshObject.AddComponent<TextLabel>();
            fresh.Text = kept.Text;
            fresh.FontSize = kept.FontSize;
            fresh.Alignment = kept.Alignment;
            fresh.Color = kept.Color;
            host.Step();
            var lines = host.DrawList.Count / 2;
            Assert.True(lines > 0 || kept.Text.Length == 0, change);
            Assert.Equal(2 * lines, host.DrawList.Count);
            Assert.Equal(LabelCommands(host, lines, lines), LabelCommands(host, 0, lines));
            Assert.Equal(fresh.Size, kept.Size);
            freshObject.SetActive(false);
            host.Destroy(freshObject);
        }

        AssertSameAsAFreshLabel("first frame");
        // The camera zooms in small steps, across many whole pixel sizes and back.
        for (var size = 5f; size < 9f; size += 0.047f)
        {
            camera.OrthographicSize = size;
            AssertSameAsAFreshLabel($"zoom {size}");
        }
        for (var size = 9f; size > 3f; size -= 0.31f)
        {
            camera.OrthographicSize = size;
            AssertSameAsAFreshLabel($"zoom {size}");
        }
        // One line for another is changed in the label's own array of lines.
        kept.Text = "Lv.12 Bot 7";
        AssertSameAsAFreshLabel("one line for another");
        kept.Text = "Lv.13 Bot 7";
        AssertSameAsAFreshLabel("a line of the same length");
        kept.Text = "Lv.3 Ava\n\nAV To Wa";
        AssertSameAsAFreshLabel("text with lines");
        kept.FontSize = 0.55f;
        AssertSameAsAFreshLabel("font size");
        keptObject.Transform.LocalScale = new Vector3(1.7f, 1.3f, 1);
        AssertSameAsAFreshLabel("scale");
        kept.Alignment = TextAlignment.UpperLeft;
        AssertSameAsAFreshLabel("alignment");
        keptObject.Transform.LocalAngle = 23f;
        AssertSameAsAFreshLabel("turn");
        // At rest (nothing it hangs from changed for a while), while the camera follows, turns and zooms.
        for (var frame = 0; frame < RenderModule.RestAfterFrames + 5; frame++)
        {
            AssertSameAsAFreshLabel($"still {frame}");
        }
        Assert.True(kept.IsResting);
        for (var frame = 0; frame < 20; frame++)
        {
            camera.Transform.Position += new Vector3(0.13f, -0.07f, 0);
            camera.Transform.Angle = frame * 3.1f;
            camera.OrthographicSize = 5f + frame * 0.09f;
            AssertSameAsAFreshLabel($"camera {frame}");
        }
        Assert.True(kept.IsResting);
        parent.Transform.Position = new Vector3(1.1f, 0.4f, 0);
        AssertSameAsAFreshLabel("parent moved");
        parent.Transform.Angle = -40f;
        AssertSameAsAFreshLabel("parent turned");
        kept.Text = "x";
        camera.OrthographicSize = 6.02f;
        AssertSameAsAFreshLabel("shorter text and zoom at once");
        host.TextMeasurer = name == "fonts" ? new ApproximateTextMeasurer() : Measurer("fonts");
        AssertSameAsAFreshLabel("another measurer");
        kept.Text = "";
        AssertSameAsAFreshLabel("no text");
        kept.Text = "中文";
        AssertSameAsAFreshLabel("text again");
    }
}
