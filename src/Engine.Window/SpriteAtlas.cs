using Microsoft.Xna.Framework;
using StbImageSharp;
using Color = Microsoft.Xna.Framework.Color;
using SpriteLibrary = TetherArena.Engine.Rendering.SpriteLibrary;

namespace TetherArena.Engine.Window;

/// <summary>
/// The game's pictures packed onto one page, worked out off the graphics thread while the
/// window opens, so that a frame draws its sprites from one texture (a software renderer pays
/// for every change of texture) and the first frame decodes nothing.
/// </summary>
/// <remarks>
/// Each picture keeps its own pixels at <see cref="Places"/>; around it its edge pixels are
/// repeated <see cref="Extrude"/> pixels outwards, and places start on multiples of
/// <see cref="Align"/>: a sample just outside a picture, at full size or in the smaller copies
/// down to 1/16, reads the picture's own edge, as a texture of its own clamped at its edges
/// does, and never a neighbour. The page's smaller copies are made the way
/// <see cref="TextureCache"/> makes a single picture's.
/// </remarks>
internal sealed class SpriteAtlas
{
    public const int PageWidth = 2048;
    public const int MaxPageHeight = 4096;
    public const int Extrude = 16;
    public const int Align = 32;

    /// <summary>
    /// Pictures decoded (and their smaller copies made) at once. The page is made while the
    /// window opens, and the window's opening is what the first frame waits for: with every core
    /// decoding, the window opened 20–30 ms later (threads started, memory faulted in at once),
    /// while two still finish the page before the window wants it.
    /// </summary>
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = 2 };

    /// <summary>Rows of the page under the pictures, left empty for the glyphs of the text (<see cref="GlyphPage"/>).</summary>
    public const int GlyphRows = 1024;

    private SpriteAtlas(int width, int height, List<Color[]> levels, Dictionary<string, Rectangle> places, List<string> problems)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Places = places;
        Problems = problems;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The page and its smaller copies, premultiplied, largest first.</summary>
    public IReadOnlyList<Color[]> Levels { get; }

    /// <summary>Where each picture is on the page, by its full file path.</summary>
    public IReadOnlyDictionary<string, Rectangle> Places { get; }

    /// <summary>Pictures left off the page (unreadable or no room) and why; they are loaded on their own when drawn.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Every PNG file under <paramref name="folder"/> and its subfolders, sorted (none when the folder is missing).</summary>
    public static IReadOnlyList<string> FilesUnder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The key of the page's solid white square in <see cref="Places"/> (solid shapes are drawn from it, on the same page as the pictures).</summary>
    public const string SolidKey = "";

    /// <summary>Decodes, places and extrudes the pictures; those that cannot be read or have no room are listed in <see cref="Problems"/>.</summary>
    public static SpriteAtlas Build(IReadOnlyList<string> files)
    {
        var problems = new List<string>();
        var pictures = new (string File, int W, int H, Color[]? Pixels)[files.Count];
        Parallel.For(0, files.Count, Workers, i => pictures[i] = Decode(files[i]));
        pictures = pictures.Append((SolidKey, 4, 4, Enumerable.Repeat(Color.White, 16).ToArray())).ToArray();
        var order = Enumerable.Range(0, pictures.Length)
            .Where(i => pictures[i].Pixels != null)
            .OrderByDescending(i => pictures[i].H).ThenByDescending(i => pictures[i].W).ThenBy(i => pictures[i].File, StringComparer.Ordinal)
            .ToList();
        foreach (var p in pictures.Where(p => p.Pixels == null))
        {
            problems.Add($"{p.File}: it cannot be read");
        }
        // Shelves: rows as tall as their tallest picture, filled left to right.
        var places = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (file, w, h, _) = pictures[i];
            var cellW = Round(w + 2 * Extrude);
            var cellH = Round(h + 2 * Extrude);
            if (x + cellW > PageWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (cellW > PageWidth || y + cellH > MaxPageHeight - GlyphRows)
            {
                problems.Add($"{file}: no room on the page");
                continue;
            }
            places[file] = new Rectangle(x + Extrude, y + Extrude, w, h);
            x += cellW;
            shelf = Math.Max(shelf, cellH);
        }
        var height = Round(y + shelf) + GlyphRows;
        return new SpriteAtlas(PageWidth, height, Compose(pictures, places, PageWidth, height), places, problems);
    }

    /// <summary>
    /// The page's levels, each made of every picture's own level (as a texture of its own would
    /// have it) at its place scaled down, extruded as far as the level's share of the gap allows.
    /// </summary>
    private static List<Color[]> Compose((string File, int W, int H, Color[]? Pixels)[] pictures, Dictionary<string, Rectangle> places, int width, int height)
    {
        var levels = new List<Color[]>();
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels.Add(new Color[w * h]);
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        var chains = new List<Color[]>?[pictures.Length];
        Parallel.For(0, pictures.Length, Workers, i =>
        {
            if (pictures[i].Pixels is { } pixels && places.ContainsKey(pictures[i].File))
            {
                chains[i] = Mipmaps.Chain(pixels, pictures[i].W, pictures[i].H);
            }
        });
        // One after the other: in the smallest levels places meet, and the same picture must win every time.
        for (var i = 0; i < pictures.Length; i++)
        {
            if (chains[i] is not { } own)
            {
                continue;
            }
            var picture = pictures[i];
            var place = places[picture.File];
            int w = picture.W, h = picture.H, pw = width, ph = height;
            for (var level = 0; level < levels.Count; level++)
            {
                var at = new Point(place.X >> level, place.Y >> level);
                // Pictures are apart by twice the extrusion at full size; at a level where that is under two texels none is added.
                Blit(levels[level], pw, ph, at, own[Math.Min(level, own.Count - 1)], w, h, Extrude >> level);
                if (level + 1 < own.Count)
                {
                    w = Math.Max(1, w / 2);
                    h = Math.Max(1, h / 2);
                }
                pw = Math.Max(1, pw / 2);
                ph = Math.Max(1, ph / 2);
            }
        }
        return levels;
    }

    private static int Round(int v) => (v + Align - 1) / Align * Align;

    private static (string, int, int, Color[]?) Decode(string file)
    {
        try
        {
            var (w, h) = SpriteLibrary.ReadPngSize(file);
            if (w < 1 || h < 1 || w > SpriteLibrary.MaxSide || h > SpriteLibrary.MaxSide)
            {
                return (file, w, h, null);
            }
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            var data = image.Data;
            var pixels = new Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = Premultiplied(data[4 * i], data[4 * i + 1], data[4 * i + 2], data[4 * i + 3]);
            }
            return (file, image.Width, image.Height, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return (file, 0, 0, null);
        }
    }

    /// <summary>The colour times its alpha, as the framework premultiplies a picture read from a file.</summary>
    public static Color Premultiplied(byte r, byte g, byte b, byte a) =>
        a == 255 ? new Color(r, g, b, a) : new Color((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);

    /// <summary>Copies a picture to <paramref name="at"/> and repeats its edge pixels <paramref name="extrude"/> pixels around it (corners from the corner pixel), within the page.</summary>
    private static void Blit(Color[] page, int pageWidth, int pageHeight, Point at, Color[] pixels, int w, int h, int extrude)
    {
        var top = Math.Max(at.Y - extrude, 0);
        var bottom = Math.Min(at.Y + h + extrude, pageHeight);
        var left = Math.Max(at.X - extrude, 0);
        var right = Math.Min(at.X + w + extrude, pageWidth);
        var inside = Math.Min(w, pageWidth - at.X);
        for (var y = top; y < bottom; y++)
        {
            var source = pixels.AsSpan(Math.Clamp(y - at.Y, 0, h - 1) * w, w);
            var target = page.AsSpan(y * pageWidth, pageWidth);
            target[left..at.X].Fill(source[0]);
            source[..inside].CopyTo(target[at.X..]);
            if (at.X + w < right)
            {
                target[(at.X + w)..right].Fill(source[w - 1]);
            }
        }
    }
}
