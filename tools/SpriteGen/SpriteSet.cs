/*
 * Paints sprites into memory first and saves them later. Add runs a painter at once on a new
 * bitmap and appends the result to a shared list; Write then groups that list by folder and saves
 * each bitmap as a PNG, with one settings file beside them. All Add calls must come before Write,
 * which saves only what the list holds at that moment.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>Collects the painted sprites and writes them out: PNG files and one sprites.json per folder.</summary>
internal sealed class SpriteSet
{
    private readonly List<SpriteEntry> _entries = new();

    public IReadOnlyList<SpriteEntry> Entries => _entries;

    /// <summary>Paints one sprite on a fresh transparent canvas.</summary>
    public void Add(string folder, string name, int width, int height, Action<SKCanvas> paint,
        float ppu = 100, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null)
    {
        // Unpremultiplied alpha keeps the colour channels independent of the transparency.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The painter runs before Add returns and must not keep the canvas, which is disposed
            // right after. The bitmap lives on in the entry, since Write still needs its pixels.
            paint(canvas);
            canvas.Flush();
        }
        _entries.Add(new SpriteEntry(folder, name, bitmap, ppu, pivotX, pivotY, border));
    }

    public void Write(string spritesRoot)
    {
        foreach (var group in _entries.GroupBy(e => e.Folder))
        {
            // Existing folders are accepted and existing files overwritten. A name should occur
            // once per folder, because it forms both the PNG file name and the key in
            // sprites.json.
            var dir = Path.Combine(spritesRoot, group.Key);
            Directory.CreateDirectory(dir);
            foreach (var e in group)
            {
                WritePng(e.Bitmap, Path.Combine(dir, e.Name + ".png"));
            }
            // The false argument leaves out the byte order mark, so the file starts directly with
            // the brace.
            File.WriteAllText(Path.Combine(dir, "sprites.json"), SettingsJson(group), new UTF8Encoding(false));
        }
    }

    public static void WritePng(SKBitmap bitmap, string file)
    {
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("bitmap has no pixels");
        // PNG is lossless, so trying all filters at compression level 9 costs time but changes no
        // pixel.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed: " + file);
        File.WriteAllBytes(file, data.ToArray());
    }

    // The engine keys settings by file name with its ".png" ending, as sprites are named.
    private static string SettingsJson(IEnumerable<SpriteEntry> entries)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        var first = true;
        // Ordinal sorting makes the output independent of both the order of the Add calls and the
        // machine's culture.
        foreach (var e in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (!first)
            {
                sb.Append(",\n");
            }
            first = false;
            sb.Append("  \"").Append(e.Name).Append(".png\": {\"ppu\": ").Append(Num(e.PixelsPerUnit))
                .Append(", \"pivot\": [").Append(Num(e.PivotX)).Append(", ").Append(Num(e.PivotY)).Append(']');
            // The border key is left out for plain pictures, giving for example {"ppu": 100,
            // "pivot": [0.5, 0.5]}.
            if (e.Border is { } b)
            {
                sb.Append(", \"border\": [").Append(string.Join(", ", b.Select(v => v.ToString(CultureInfo.InvariantCulture)))).Append(']');
            }
            sb.Append('}');
        }
        sb.Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// At most three decimals, without trailing zeros: 0.5 gives 0.5 and 100 gives 100. The
    /// invariant culture guarantees a decimal point, as a comma would break the JSON.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
