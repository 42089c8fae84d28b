/*
 * Lays out a sprite set as one labelled PNG for checking by eye. Write first splits each folder's
 * sprites into a grid block and, where needed, a block of wide pictures, then measures the total
 * height, and only then creates the bitmap and draws. Measuring and drawing walk the same list
 * with the same arithmetic, so a spacing change must be made in both. Checker paints the backdrop
 * that makes transparent areas visible.
 */
using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>One picture with every sprite, grouped by folder and labelled, on a checkerboard.</summary>
internal static class ContactSheet
{
    private const int Cell = 200;
    private const int Label = 22;
    private const int Columns = 8;
    private const int Pad = 12;

    public static void Write(SpriteSet set, Fonts fonts, string file)
    {
        var groups = set.Entries.GroupBy(e => e.Folder).ToList();
        // Wide pictures (title, bars) take a full row of their own.
        var rows = new List<(string Header, List<SpriteEntry> Items, bool Wide)>();
        foreach (var g in groups)
        {
            // A sprite counts as wide only if it is over 512 pixels across and more than twice as
            // wide as high: 1024x512 stays in the grid, 1024x256 does not.
            var small = g.Where(e => e.Bitmap.Width <= 512 || e.Bitmap.Width <= e.Bitmap.Height * 2).ToList();
            var wide = g.Except(small).ToList();
            // Added even when small is empty, so a folder of wide pictures alone still gets its
            // plain header, with no cells under it.
            rows.Add((g.Key, small, false));
            if (wide.Count > 0)
            {
                rows.Add((g.Key + " (wide)", wide, true));
            }
        }
        var width = Columns * (Cell + Pad) + Pad;
        var height = Pad;
        foreach (var r in rows)
        {
            height += 36;
            // Wide pictures shrink to the usable width of 1684 but are never enlarged: 2048x512
            // becomes 421 high and takes 455 with label and padding. Grid rows are rounded up, so
            // 9 items need 2 rows of 234.
            height += r.Wide
                ? r.Items.Sum(e => Math.Min(e.Bitmap.Height, (int)(e.Bitmap.Height * (width - 2f * Pad) / e.Bitmap.Width)) + Label + Pad)
                : (r.Items.Count + Columns - 1) / Columns * (Cell + Label + Pad);
        }
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The block disposes the canvas before the bitmap is written out below.
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(new SKColor(0x2A, 0x2E, 0x36));
            using var headerFont = new SKFont(fonts.LatinBold, 22);
            using var labelFont = new SKFont(fonts.Label, 14);
            using var text = new SKPaint { IsAntialias = true, Color = new SKColor(0xE8, 0xEC, 0xF0) };
            using var smooth = new SKPaint { IsAntialias = true };
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            var y = Pad;
            foreach (var row in rows)
            {
                c.DrawText(row.Header, Pad, y + 24, SKTextAlign.Left, headerFont, text);
                y += 36;
                if (row.Wide)
                {
                    foreach (var e in row.Items)
                    {
                        var scale = Math.Min(1f, (width - 2f * Pad) / e.Bitmap.Width);
                        var dest = SKRect.Create(Pad, y, e.Bitmap.Width * scale, e.Bitmap.Height * scale);
                        Checker(c, dest);
                        using var img = SKImage.FromBitmap(e.Bitmap);
                        c.DrawImage(img, dest, sampling, smooth);
                        c.DrawText($"{e.Name} {e.Bitmap.Width}x{e.Bitmap.Height}", Pad, dest.Bottom + 16, SKTextAlign.Left, labelFont, text);
                        // Truncated to whole pixels like the measured height, so y keeps step with
                        // it.
                        y += (int)dest.Height + Label + Pad;
                    }
                    continue;
                }
                for (var i = 0; i < row.Items.Count; i++)
                {
                    var e = row.Items[i];
                    var cx = Pad + i % Columns * (Cell + Pad);
                    var cy = y + i / Columns * (Cell + Label + Pad);
                    var cellRect = SKRect.Create(cx, cy, Cell, Cell);
                    Checker(c, cellRect);
                    // The cap of 1 keeps small sprites at their real size, centred in the cell. A
                    // 400x100 sprite gets scale 0.5 and is drawn 200x50, 75 pixels below the
                    // cell's top.
                    var scale = Math.Min(1f, Math.Min((float)Cell / e.Bitmap.Width, (float)Cell / e.Bitmap.Height));
                    var w = e.Bitmap.Width * scale;
                    var h = e.Bitmap.Height * scale;
                    using var img = SKImage.FromBitmap(e.Bitmap);
                    c.DrawImage(img, SKRect.Create(cx + (Cell - w) / 2, cy + (Cell - h) / 2, w, h), sampling, smooth);
                    c.DrawText($"{e.Name} {e.Bitmap.Width}x{e.Bitmap.Height}", cx, cy + Cell + 16, SKTextAlign.Left, labelFont, text);
                }
                y += (row.Items.Count + Columns - 1) / Columns * (Cell + Label + Pad);
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        SpriteSet.WritePng(bitmap, file);
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = new SKPaint { Color = new SKColor(0x9A, 0xA0, 0xA8) };
        using var b = new SKPaint { Color = new SKColor(0x7E, 0x84, 0x8C) };
        c.Save();
        // Squares of 16 do not divide a 200-pixel cell evenly, so the clip cuts the thirteenth in
        // half. Save and Restore keep the clip from affecting later drawing.
        c.ClipRect(r);
        const int s = 16;
        for (var y = r.Top; y < r.Bottom; y += s)
        {
            for (var x = r.Left; x < r.Right; x += s)
            {
                // Counting from the rectangle's own corner starts the pattern with the same colour
                // wherever it is placed.
                var odd = ((int)((x - r.Left) / s) + (int)((y - r.Top) / s)) % 2 == 1;
                c.DrawRect(x, y, s, s, odd ? b : a);
            }
        }
        c.Restore();
    }
}
