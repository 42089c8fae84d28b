using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>
/// Writes the game icon's files for the desktop: one PNG per size (the Linux icon theme), a
/// Windows .ico, a macOS .icns and the window's Icon.bmp (the window library reads a BMP
/// embedded in the program).
/// </summary>
internal static class IconFiles
{
    /// <summary>Sizes in the Windows icon (PNG entries; 256 is the largest an .ico holds).</summary>
    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The .icns entries: type and pixel size (PNG data).</summary>
    private static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>The size of the window icon.</summary>
    public const int WindowIconSize = 128;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var png = new Dictionary<int, byte[]>();
        foreach (var size in GameIconPainter.Sizes)
        {
            using var bitmap = GameIconPainter.Paint(size);
            png[size] = Encode(bitmap);
            File.WriteAllBytes(Path.Combine(folder, $"TetherArena-{size}.png"), png[size]);
            if (size == WindowIconSize)
            {
                File.WriteAllBytes(Path.Combine(folder, "Icon.bmp"), Bmp(bitmap));
            }
        }
        File.WriteAllBytes(Path.Combine(folder, "TetherArena.ico"), Ico(IcoSizes.Select(s => (s, png[s]))));
        File.WriteAllBytes(Path.Combine(folder, "TetherArena.icns"), Icns(IcnsEntries.Select(e => (e.Type, png[e.Size]))));
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("bitmap has no pixels");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>An .ico of PNG images: a 6-byte header, a 16-byte entry per image, then the images.</summary>
    private static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon
        w.Write((ushort)list.Count);
        var offset = 6 + 16 * list.Count;
        foreach (var (size, data) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in list)
        {
            w.Write(data);
        }
        return s.ToArray();
    }

    /// <summary>An .icns: "icns" and the file's length, then per image its type, length (header included) and PNG data; all big-endian.</summary>
    private static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        var length = 8 + list.Sum(i => 8 + i.Png.Length);
        var file = new byte[length];
        Encoding.ASCII.GetBytes("icns").CopyTo(file, 0);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        var at = 8;
        foreach (var (type, data) in list)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(file, at + 8);
            at += 8 + data.Length;
        }
        return file;
    }

    /// <summary>
    /// A 32-bit BMP with an alpha channel: a BITMAPV5 header with bit-field masks (so the alpha
    /// mask is read), rows bottom-up, pixels as B, G, R, A.
    /// </summary>
    private static byte[] Bmp(SKBitmap bitmap)
    {
        const int fileHeader = 14;
        const int infoHeader = 124;
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = width * height * 4;
        var file = new byte[fileHeader + infoHeader + pixels];
        var s = file.AsSpan();
        s[0] = (byte)'B';
        s[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(s[2..], file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], fileHeader + infoHeader);
        var h = s[fileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(h, infoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], height); // positive: bottom-up
        BinaryPrimitives.WriteInt16LittleEndian(h[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], pixels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], 2835); // 72 dpi
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0x00FF0000); // red mask
        BinaryPrimitives.WriteUInt32LittleEndian(h[44..], 0x0000FF00); // green
        BinaryPrimitives.WriteUInt32LittleEndian(h[48..], 0x000000FF); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(h[52..], 0xFF000000); // alpha
        BinaryPrimitives.WriteUInt32LittleEndian(h[56..], 0x73524742); // LCS_sRGB
        BinaryPrimitives.WriteInt32LittleEndian(h[108..], 4); // LCS_GM_IMAGES
        var p = fileHeader + infoHeader;
        for (var y = height - 1; y >= 0; y--)
        {
            for (var x = 0; x < width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                file[p++] = c.Blue;
                file[p++] = c.Green;
                file[p++] = c.Red;
                file[p++] = c.Alpha;
            }
        }
        return file;
    }
}
