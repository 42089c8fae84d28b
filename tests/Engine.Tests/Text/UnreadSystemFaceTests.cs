using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.Tests.Text;

/// <summary>
/// The system's faces come last in the chain and are read only when a character the faces
/// before them lack is looked for: everything measured is what the same chain read at once
/// measures, and text the first faces cover never reads them.
/// </summary>
public sealed class UnreadSystemFaceTests : IDisposable
{
    private const string NotoCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));

    private static readonly string[] Texts =
    {
        "Lv.3 Ninja", "AV Wa To", "Rookie 新兵", "忍者", "挥舞武器，成为最后的胜者！", "Ωμέγα Ďábel", "名字 name 名字", "\u0001x", "\U0001F600 smile", "",
    };

    public UnreadSystemFaceTests()
    {
        // The game's own faces stand here as one Latin face in the content folder.
        Directory.CreateDirectory(Path.Combine(_root, "Fonts"));
        if (File.Exists(DejaVu))
        {
            File.Copy(DejaVu, Path.Combine(_root, "Fonts", "Latin.ttf"));
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static bool SystemFontsInstalled => File.Exists(DejaVu) && File.Exists(NotoCollection);

    private FontSet Locate() => new FontLocator(new Content.ContentStore(_root), null).Locate();

    /// <summary>The same chain with every face read at once.</summary>
    private FontSet ReadAtOnce() => new(Locate().Faces.Select(f => new FontFace(f.Source, f.Data!)).ToList());

    [Fact]
    public void Measuring_with_unread_system_faces_is_measuring_with_them_read_and_reads_only_what_a_character_needs()
    {
        if (!SystemFontsInstalled)
        {
            return; // needs fonts-dejavu-core and fonts-noto-cjk
        }
        var fonts = Locate();
        Assert.Equal(3, fonts.Faces.Count);
        Assert.True(fonts.Faces[0].IsRead);
        Assert.All(fonts.Faces.Skip(1), f => Assert.False(f.IsRead));
        using var unread = new FontTextMeasurer(fonts);
        using var read = new FontTextMeasurer(ReadAtOnce());
        Assert.Equal(read.FaceCount, unread.FaceCount);
        Assert.Equal(read.Replacement, unread.Replacement);

        foreach (var size in new[] { 9f, 24f, 31.5f, 50f })
        {
            Assert.Equal(read.LineHeight(size), unread.LineHeight(size));
            Assert.Equal(read.Measure("Lv.3 Ninja", size), unread.Measure("Lv.3 Ninja", size));
        }
        // The content's Latin face has all of these: nothing of the system's is read.
        Assert.All(fonts.Faces.Skip(1), f => Assert.False(f.IsRead));

        Assert.Equal(read.Measure("忍者", 40f), unread.Measure("忍者", 40f));
        // The system's Latin face is asked first (and lacks it), then the CJK face.
        Assert.All(fonts.Faces, f => Assert.True(f.IsRead));
        foreach (var text in Texts)
        {
            foreach (var size in new[] { 12f, 40f })
            {
                Assert.Equal(read.Measure(text, size), unread.Measure(text, size));
            }
        }
    }

    [Fact]
    public void An_unread_face_gives_its_line_metrics_at_every_size_without_being_read()
    {
        if (!SystemFontsInstalled)
        {
            return; // needs fonts-dejavu-core and fonts-noto-cjk
        }
        var fonts = Locate();
        var read = ReadAtOnce();
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        for (var i = 1; i < fonts.Faces.Count; i++)
        {
            Assert.NotNull(fonts.Faces[i].VerticalMetrics);
            using var unread = DeferredFontSource.For(fonts.Faces[i], fonts, loader.Load);
            using var opened = loader.Load(read.Faces[i].Data!);
            for (var size = 1; size <= 300; size++)
            {
                unread.GetMetricsForSize(size, out var a1, out var d1, out var h1);
                opened.GetMetricsForSize(size, out var a2, out var d2, out var h2);
                Assert.Equal((a2, d2, h2), (a1, d1, h1));
            }
            Assert.False(unread.IsOpened);
            Assert.False(fonts.Faces[i].IsRead);
        }
    }

    [Fact]
    public void An_unreadable_system_face_has_no_characters_and_the_chain_measures_as_without_it()
    {
        if (!File.Exists(DejaVu))
        {
            return; // needs fonts-dejavu-core
        }
        var file = Path.Combine(_root, "Broken.ttc");
        // A collection's header naming one face whose table directory lies beyond the file.
        File.WriteAllBytes(file, new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0x10, 0 });
        using (var stream = File.OpenRead(file))
        {
            Assert.Null(FontMetricsNormalizer.VerticalMetrics(stream, 0));
        }
        var latin = new FontFace("Latin.ttf", File.ReadAllBytes(DejaVu));
        var broken = new FontFace("Broken.ttc#0", () => null);
        using var alone = new FontTextMeasurer(new FontSet(new[] { latin }));
        using var chain = new FontTextMeasurer(new FontSet(new[] { latin, broken }));
        foreach (var text in Texts)
        {
            Assert.Equal(alone.Measure(text, 30f), chain.Measure(text, 30f));
        }
        Assert.True(broken.IsRead);
        Assert.False(chain.HasGlyph('忍'));
    }
}
