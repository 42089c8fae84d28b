/*
 * Checks how fonts are taken out of collections, normalised, chained for measuring and found on
 * disk. Two tests need no installed font: Collection builds a small collection in memory and
 * Tables reads an extracted face back, so both must agree on the 12-byte directory header and the
 * 16-byte records. The other tests read installed fonts by absolute path and return early, passing
 * without a single assertion, where those files are missing. In them a face reaches
 * FontTextMeasurer inside a FontSet, either built by hand from file bytes or supplied by
 * FontLocator.
 */
using System.Buffers.Binary;
using System.Text;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.Tests.Text;

public class FontTests
{
    private const string NotoCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// A collection of faces, each a table directory over the given tables, with the table data
    /// laid out after all the directories (as real collections share one data area).
    /// </summary>
    private static byte[] Collection(params (string Tag, byte[] Data)[][] faces)
    {
        // A directory takes 12 bytes plus 16 per table, so two tables need 44 bytes and three need
        // 60.
        var directories = faces.Select(f => 12 + 16 * f.Length).ToArray();
        var header = 12 + 4 * faces.Length;
        var dataStart = header + directories.Sum();
        // Each table is rounded up to a multiple of four: 3 bytes take (3 + 3) & ~3 = 4, and 5
        // bytes take 8.
        var size = dataStart + faces.Sum(f => f.Sum(t => (t.Data.Length + 3) & ~3));
        var file = new byte[size];
        var s = file.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(s, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], (uint)faces.Length);
        var dir = header;
        var data = dataStart;
        for (var f = 0; f < faces.Length; f++)
        {
            // Directory offsets count from the start of the whole file. With faces of two and
            // three tables they are 20 and 20 + 44 = 64.
            BinaryPrimitives.WriteUInt32BigEndian(s[(12 + 4 * f)..], (uint)dir);
            BinaryPrimitives.WriteUInt32BigEndian(s[dir..], 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(s[(dir + 4)..], (ushort)faces[f].Length);
            for (var t = 0; t < faces[f].Length; t++)
            {
                var (tag, bytes) = faces[f][t];
                var record = dir + 12 + 16 * t;
                Encoding.ASCII.GetBytes(tag).CopyTo(s[record..]);
                // The checksum field gets a plain label, such as 102 for table 2 of face 1, not a
                // computed sum. Tables does not read it.
                BinaryPrimitives.WriteUInt32BigEndian(s[(record + 4)..], (uint)(f * 100 + t));
                // This offset is also relative to the collection, so it would be wrong in a face
                // cut out on its own unless extraction rewrites it.
                BinaryPrimitives.WriteUInt32BigEndian(s[(record + 8)..], (uint)data);
                BinaryPrimitives.WriteUInt32BigEndian(s[(record + 12)..], (uint)bytes.Length);
                bytes.CopyTo(s[data..]);
                // Must round exactly as the size calculation does, or the last tables would run
                // past the buffer. The padding bytes stay zero.
                data += (bytes.Length + 3) & ~3;
            }
            dir += directories[f];
        }
        return file;
    }

    /// <summary>
    /// Reads a single font whose directory starts at byte 0, so it must be given an extracted face,
    /// not a collection. It copies each table by its recorded offset and length, and fails the
    /// calling test if a table is not aligned to four bytes.
    /// </summary>
    private static Dictionary<string, byte[]> Tables(byte[] font)
    {
        var s = font.AsSpan();
        var count = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        var result = new Dictionary<string, byte[]>();
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            var tag = Encoding.ASCII.GetString(s.Slice(record, 4));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(record + 8)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(record + 12)..]);
            Assert.Equal(0, offset % 4);
            result[tag] = s.Slice(offset, length).ToArray();
        }
        return result;
    }

    [Fact]
    public void A_face_is_copied_out_of_a_collection_with_its_own_tables_at_rewritten_offsets()
    {
        // Both faces have "cmap" and "head" but with different bytes, so a table taken from the
        // wrong face shows up in the comparisons.
        var ttc = Collection(
            new[] { ("cmap", new byte[] { 1, 2, 3 }), ("head", new byte[] { 4, 5, 6, 7, 8 }) },
            new[] { ("cmap", new byte[] { 9, 9 }), ("glyf", new byte[] { 10, 11, 12, 13, 14, 15 }), ("head", new byte[] { 16 }) });

        Assert.True(TrueTypeCollection.IsCollection(ttc));
        Assert.Equal(2, TrueTypeCollection.FaceCount(ttc));
        var face = TrueTypeCollection.ExtractFace(ttc, 1);
        Assert.False(TrueTypeCollection.IsCollection(face));
        var tables = Tables(face);
        // Keys come back in the order the records were read, as nothing is removed from the
        // dictionary, so this checks the directory's order too.
        Assert.Equal(new[] { "cmap", "glyf", "head" }, tables.Keys);
        Assert.Equal(new byte[] { 9, 9 }, tables["cmap"]);
        Assert.Equal(new byte[] { 10, 11, 12, 13, 14, 15 }, tables["glyf"]);
        Assert.Equal(new byte[] { 16 }, tables["head"]);
        Assert.Equal(new byte[] { 1, 2, 3 }, Tables(TrueTypeCollection.ExtractFace(ttc, 0))["cmap"]);
    }

    [Fact]
    public void Missing_faces_and_cut_short_collections_are_refused()
    {
        // The file is 48 bytes: 16 of header, 28 of directory and 4 of data from byte 44. Cutting
        // two bytes leaves the directory whole but the table's data short.
        var ttc = Collection(new[] { ("head", new byte[] { 1, 2, 3, 4 }) });
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(ttc, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(ttc, -1));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc[..(ttc.Length - 2)], 0));
        // Data that is not a collection comes back as the same array, uncopied. These six bytes
        // are too few for a table directory, so nothing may insist on one here.
        var plain = new byte[] { 0, 1, 0, 0, 0, 0 };
        Assert.Same(plain, TrueTypeCollection.ExtractFace(plain, 0));
    }

    [Fact]
    public void The_simplified_chinese_face_of_the_system_collection_opens_and_has_chinese_and_latin()
    {
        if (!File.Exists(NotoCollection))
        {
            return; // the CJK collection is not installed on this machine
        }
        var face = TrueTypeCollection.ExtractFace(File.ReadAllBytes(NotoCollection), 2);
        using var measurer = new FontTextMeasurer(new FontSet(new[] { new FontFace("NotoSansCJK-Regular.ttc#2", face) }));
        Assert.Equal(1, measurer.FaceCount);
        Assert.True(measurer.HasGlyph('新'));
        Assert.True(measurer.HasGlyph('A'));
        // CJK characters share one advance; the size is the face's full height, of which the em is a part.
        var one = measurer.Measure("新", 40f).X;
        // The comparison is exact, so neither spacing between the two characters nor rounding may
        // add to the width.
        Assert.Equal(2 * one, measurer.Measure("新兵", 40f).X);
        Assert.InRange(one, 20f, 40f);
    }

    [Fact]
    public void After_normalising_every_face_of_the_chain_has_the_same_em_at_a_size()
    {
        if (!File.Exists(DejaVu) || !File.Exists(NotoCollection))
        {
            return; // needs fonts-dejavu-core and fonts-noto-cjk
        }
        // Scaling happens on the bytes before the FontFace is made. The CJK face must first be
        // extracted, as ScaleToEm is given one face here.
        var latin = new FontFace("DejaVuSans.ttf", FontMetricsNormalizer.ScaleToEm(File.ReadAllBytes(DejaVu)));
        var cjk = new FontFace("NotoSansCJK-Regular.ttc#2", FontMetricsNormalizer.ScaleToEm(TrueTypeCollection.ExtractFace(File.ReadAllBytes(NotoCollection), 2)));
        using var chain = new FontTextMeasurer(new FontSet(new[] { latin, cjk }));
        // The em is the size over 1.2 in both faces: an ideograph is one em wide, DejaVu's "M" 0.86 em.
        Assert.InRange(chain.Measure("新", 48f).X, 39f, 41f);
        // 120 / 1.2 gives an em of 100, and 0.86 of that is 86, the middle of the range.
        Assert.InRange(chain.Measure("M", 120f).X, 84f, 88f);
        Assert.Equal(120f, chain.LineHeight(120f), 0);
    }

    [Fact]
    public void Measuring_follows_the_fallback_chain_and_scales_with_the_size()
    {
        if (!File.Exists(DejaVu) || !File.Exists(NotoCollection))
        {
            return; // needs fonts-dejavu-core and fonts-noto-cjk
        }
        var latin = new FontFace("DejaVuSans.ttf", File.ReadAllBytes(DejaVu));
        var cjk = new FontFace("NotoSansCJK-Regular.ttc#2", TrueTypeCollection.ExtractFace(File.ReadAllBytes(NotoCollection), 2));
        using var latinOnly = new FontTextMeasurer(new FontSet(new[] { latin }));
        using var chain = new FontTextMeasurer(new FontSet(new[] { latin, cjk }));

        // A second face must not change the width of text the first one covers.
        Assert.Equal(latinOnly.Measure("Lv.3 Ninja", 32f), chain.Measure("Lv.3 Ninja", 32f));
        Assert.False(latinOnly.HasGlyph('忍'));
        // Without the CJK face the characters measure as the replacement mark the window draws
        // for them; with it, as the face's ideographs.
        Assert.Equal(2 * latinOnly.Measure("\uFFFD", 32f).X, latinOnly.Measure("忍者", 32f).X);
        Assert.Equal(2 * chain.Measure("忍", 32f).X, chain.Measure("忍者", 32f).X);
        Assert.NotEqual(latinOnly.Measure("忍者", 32f).X, chain.Measure("忍者", 32f).X);
        var small = chain.Measure("Rookie 新兵", 20f).X;
        var large = chain.Measure("Rookie 新兵", 40f).X;
        // Doubling the size should about double the width; the range allows for widths that do not
        // scale exactly.
        Assert.InRange(large / small, 1.9f, 2.1f);
        Assert.True(chain.LineHeight(30f) >= 30f);
    }

    [Fact]
    public void Fonts_in_the_content_come_before_the_systems_and_a_collection_face_is_chosen_by_the_settings_file()
    {
        if (!File.Exists(DejaVu) || !File.Exists(NotoCollection))
        {
            return; // needs fonts-dejavu-core and fonts-noto-cjk
        }
        // A fresh name for each run keeps parallel or aborted runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        try
        {
            File.Copy(NotoCollection, Path.Combine(root, "Fonts", "A-Chinese.ttc"));
            File.Copy(DejaVu, Path.Combine(root, "Fonts", "B-Latin.ttf"));
            // The settings map a file name to a face index, which appears as "#2" in the face's
            // Source below.
            File.WriteAllText(Path.Combine(root, "Fonts", "fonts.json"), "{\"A-Chinese.ttc\": 2}");
            // With the system search off, installed fonts cannot add to the two faces expected.
            var fonts = new FontLocator(new Content.ContentStore(root), null) { SearchSystem = false }.Locate();
            Assert.Equal(new[] { "A-Chinese.ttc#2", "B-Latin.ttf" }, fonts.Faces.Select(f => f.Source));
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the folder.
            using var measurer = new FontTextMeasurer(fonts);
            Assert.Equal(2, measurer.FaceCount);
            Assert.True(measurer.HasGlyph('新'));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_locator_finds_a_latin_face_first_and_a_cjk_face_after_it()
    {
        if (!File.Exists(DejaVu) || !File.Exists(NotoCollection))
        {
            return; // needs fonts-dejavu-core and fonts-noto-cjk
        }
        var fonts = new FontLocator(null, null).Locate();
        Assert.True(fonts.Faces.Count >= 2, fonts.Describe());
        using var measurer = new FontTextMeasurer(fonts);
        Assert.True(measurer.HasGlyph('A'));
        Assert.True(measurer.HasGlyph('中'));
        // HasGlyph speaks for the whole chain, so the order of the faces needs this check of its
        // own.
        Assert.DoesNotContain("NotoSansCJK", fonts.Faces[0].Source);
    }
}
