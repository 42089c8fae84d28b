/*
 * Fills a draw list with 24 sprites in a grid, changes one property according to the case, and
 * asks TileCopies how long a run it finds at the start. The unchanged list gives the full 24, so a
 * shorter answer in another case comes from that one change. A plain rectangle closes the list and
 * marks where the run must end.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.Window;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// Which runs of sprites the window draws from a copy made at their drawn size: long runs of one
/// large picture drawn smaller than its file (the floor's tiles), and nothing a copy would
/// show: small particles, turned, mirrored, sliced or enlarged pictures, mixed sizes.
/// </summary>
public sealed class TileCopiesTests
{
    private static readonly Sprite Floor = new("Floor", "Floor.png", 512, 512) { Region = new RectInt(0, 0, 512, 512) };
    private static readonly Sprite Star = new("Star", "Star.png", 128, 128) { Region = new RectInt(0, 0, 128, 128) };

    public enum Change
    {
        None,
        SmallParticles,
        Turned,
        Mirrored,
        Sliced,
        Enlarged,
        /// <summary>
        /// Neighbours differ by a whole pixel here, so the run stops after its first sprite and the
        /// answer is 1, not 0: that sprite alone still qualifies.
        /// </summary>
        EveryOtherSizeOnePixelMore,
        /// <summary>
        /// Sizes of 137.1 and 137.4 are only 0.3 apart, and such a difference must not break the
        /// run.
        /// </summary>
        SizeWithinHalfAPixel,
    }

    [Theory]
    [InlineData(Change.None, 24)]
    [InlineData(Change.SizeWithinHalfAPixel, 24)]
    [InlineData(Change.SmallParticles, 0)]
    [InlineData(Change.Turned, 0)]
    [InlineData(Change.Mirrored, 0)]
    [InlineData(Change.Sliced, 0)]
    [InlineData(Change.Enlarged, 0)]
    [InlineData(Change.EveryOtherSizeOnePixelMore, 1)]
    public void Only_long_runs_of_one_large_shrunk_picture_are_copied(Change change, int expectedRun)
    {
        var list = new DrawList();
        for (var i = 0; i < 24; i++)
        {
            var sprite = change == Change.SmallParticles ? Star : Floor;
            var size = change switch
            {
                Change.SmallParticles => new Vector2(12f),
                Change.Enlarged => new Vector2(600f),
                Change.EveryOtherSizeOnePixelMore => new Vector2(i % 2 == 0 ? 137.3f : 138.3f),
                Change.SizeWithinHalfAPixel => new Vector2(i % 2 == 0 ? 137.1f : 137.4f),
                _ => new Vector2(137.3f),
            };
            // Append returns a reference into the list; without ref the assignments below would
            // change a local copy and the stored command would stay unset.
            ref var c = ref list.Append(-100);
            c.Kind = DrawCommandKind.Sprite;
            c.Sprite = sprite;
            c.Source = sprite.Region;
            // Integer division gives the row and the remainder the column: i = 8 lands in column 2
            // of row 1, making six columns and four rows.
            c.Position = new Vector2(i % 6 * size.X, i / 6 * size.Y);
            c.Size = size;
            c.Origin = new Vector2(0.5f);
            c.Color = new Color(1f, 1f, 1f);
            c.Rotation = change == Change.Turned ? 0.3f : 0f;
            c.FlipX = change == Change.Mirrored;
            c.Sliced = change == Change.Sliced;
        }
        // This command takes index 24. It is no sprite, so it ends the run before it, and asking
        // at its own index must give 0.
        list.Rect(0, Vector2.Zero, new Vector2(10f), new Color(1f, 0f, 0f));

        Assert.Equal(expectedRun, TileCopies.RunAt(list, 0));
        Assert.Equal(0, TileCopies.RunAt(list, 24));
    }
}
