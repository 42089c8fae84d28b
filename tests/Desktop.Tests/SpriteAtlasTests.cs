/*
 * Builds the sprite page from the game's real textures and checks its layout and its texels. The
 * layout test grows each place by its border and compares the resulting cells with the page and
 * with one another. The level test decodes each file separately, makes its own chain of smaller
 * copies and expects the same colours on the page, with edge colours just outside. The last test
 * mixes a good file with two unreadable ones in a temporary directory, which Dispose removes.
 */
using Microsoft.Xna.Framework;
using StbImageSharp;
using TetherArena.Engine.Content;
using TetherArena.Engine.Window;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// The page the window draws the game's pictures from: every picture whole at its place, no
/// two overlapping, and around each, at full size and in the smaller copies a drawn picture
/// reaches, only the picture's own edge (what a texture of its own, clamped, would give).
/// </summary>
public sealed class SpriteAtlasTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-atlas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static IReadOnlyList<string> GamePictures() =>
        SpriteAtlas.FilesUnder(Path.Combine(ContentStore.Locate(), "Textures"));

    [Fact]
    public void Every_picture_of_the_game_is_on_the_page_apart_from_the_others()
    {
        var files = GamePictures();
        var atlas = SpriteAtlas.Build(files);
        Assert.Empty(atlas.Problems);
        // The extra place is the solid white one under SolidKey, which comes from no file.
        Assert.Equal(files.Count + 1, atlas.Places.Count);
        // A cell is the picture plus Extrude texels on all four sides. The overlap check uses
        // cells because two pictures could lie apart while their borders still overwrote each
        // other.
        var cells = atlas.Places.Values.Select(p => new Rectangle(p.X - SpriteAtlas.Extrude, p.Y - SpriteAtlas.Extrude, p.Width + 2 * SpriteAtlas.Extrude, p.Height + 2 * SpriteAtlas.Extrude)).ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            Assert.True(new Rectangle(0, 0, atlas.Width, atlas.Height).Contains(cells[i]), $"{cells[i]} is off the page");
            // The cell is already known to lie on the page, so neither remainder can be negative
            // and the sum is zero only when both coordinates are multiples of Align.
            Assert.Equal(0, (cells[i].X % SpriteAtlas.Align) + (cells[i].Y % SpriteAtlas.Align));
            // Starting at i + 1 compares each pair once and keeps a cell from being tested against
            // itself.
            for (var j = i + 1; j < cells.Count; j++)
            {
                Assert.False(cells[i].Intersects(cells[j]), $"{cells[i]} and {cells[j]} overlap");
            }
        }
        var solid = atlas.Places[SpriteAtlas.SolidKey];
        // Distance 0 reads the solid place's own outer rows and distance Extrude the outermost
        // rows of its border; both must be white.
        Assert.All(Ring(atlas, 0, solid, 0).Concat(Ring(atlas, 0, solid, SpriteAtlas.Extrude)), c => Assert.Equal(Color.White, c));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_each_level_a_picture_reads_as_its_own_texture_would(int level)
    {
        var files = GamePictures();
        var atlas = SpriteAtlas.Build(files);
        foreach (var file in files)
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            var own = new Color[image.Width * image.Height];
            for (var i = 0; i < own.Length; i++)
            {
                // The decoder gives four separate bytes per pixel, while the page holds
                // premultiplied colours, so the expected texels are converted before the smaller
                // copies are averaged from them.
                own[i] = SpriteAtlas.Premultiplied(image.Data[4 * i], image.Data[4 * i + 1], image.Data[4 * i + 2], image.Data[4 * i + 3]);
            }
            // A picture smaller than the level's scale keeps its one-texel copy.
            var chain = Mipmaps.Chain(own, image.Width, image.Height);
            var mine = chain[Math.Min(level, chain.Count - 1)];
            // Each level halves the size and drops the remainder, but never below one texel: a
            // width of 100 is 12 at level 3, and a width of 5 is 1.
            var (w, h) = (Math.Max(1, image.Width >> level), Math.Max(1, image.Height >> level));
            var place = atlas.Places[file];
            // The place is scaled down with the page, so texel (x, y) of the small copy is
            // expected at (at.X + x, at.Y + y).
            var at = new Rectangle(place.X >> level, place.Y >> level, w, h);
            var pageWidth = Math.Max(1, atlas.Width >> level);
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    Assert.Equal(mine[y * w + x], atlas.Levels[level][(at.Y + y) * pageWidth + at.X + x]);
                }
            }
            // Just outside: the picture's edge at that level, as sampling a clamped texture reads it.
            var edge = new Color[] { mine[0], mine[w - 1], mine[(h - 1) * w], mine[h * w - 1] };
            // The order matches edge: top left, top right, bottom left, bottom right. Right and
            // Bottom are exclusive, so they already name the first texel outside, while the left
            // and top need the - 1.
            var corners = new[] { (at.X - 1, at.Y - 1), (at.Right, at.Y - 1), (at.X - 1, at.Bottom), (at.Right, at.Bottom) };
            for (var k = 0; k < 4; k++)
            {
                Assert.Equal(edge[k], atlas.Levels[level][corners[k].Item2 * pageWidth + corners[k].Item1]);
            }
        }
    }

    [Fact]
    public void A_picture_that_cannot_be_read_is_left_to_load_on_its_own()
    {
        Directory.CreateDirectory(_dir);
        var good = GamePictures().First(f => f.EndsWith("Coin.png", StringComparison.Ordinal));
        var copy = Path.Combine(_dir, "Coin.png");
        File.Copy(good, copy);
        var cut = Path.Combine(_dir, "Cut.png");
        // The first 200 bytes keep the start of a real picture, so this file fails part way
        // through, unlike the plain text below, which is no picture from its first byte.
        File.WriteAllBytes(cut, File.ReadAllBytes(good)[..200]);
        var notPicture = Path.Combine(_dir, "Text.png");
        File.WriteAllText(notPicture, "not a picture");
        var atlas = SpriteAtlas.Build(SpriteAtlas.FilesUnder(_dir));
        Assert.True(atlas.Places.ContainsKey(copy));
        Assert.False(atlas.Places.ContainsKey(cut));
        Assert.False(atlas.Places.ContainsKey(notPicture));
        // Build must report one problem for each bad file and still place the good one instead of
        // throwing.
        Assert.Equal(2, atlas.Problems.Count);
    }

    /// <summary>
    /// Yields the top and bottom rows of the place grown by distance on every side, corners
    /// included. The colours are read lazily, as the caller enumerates them.
    /// </summary>
    private static IEnumerable<Color> Ring(SpriteAtlas atlas, int level, Rectangle place, int distance)
    {
        var pageWidth = atlas.Width >> level;
        var r = new Rectangle(place.X - distance, place.Y - distance, place.Width + 2 * distance, place.Height + 2 * distance);
        for (var x = r.X; x < r.Right; x++)
        {
            yield return atlas.Levels[level][r.Y * pageWidth + x];
            // Bottom is exclusive, so the last row inside the rectangle is Bottom - 1.
            yield return atlas.Levels[level][(r.Bottom - 1) * pageWidth + x];
        }
    }
}
