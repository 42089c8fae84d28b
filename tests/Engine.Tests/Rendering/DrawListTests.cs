/*
 * Checks how the draw list orders and stores drawing commands, and where text labels end up in it.
 * The sorting tests give each command its running number as Position.X, so reading the positions
 * back by index shows the order after a sort. Random and long inputs are compared with LINQ's
 * OrderBy, which is stable and so keeps the order of addition within a layer. The last two tests
 * go through a whole host frame, where the commands come from modules and renderers, and read the
 * list after host.Step().
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Sorting_puts_layers_in_order_and_keeps_the_order_of_addition_within_a_layer()
    {
        var list = new DrawList();
        list.Rect(DrawList.InterfaceLayer, new Vector2(1, 0), Vector2.One, Color.White);
        list.Rect(DrawList.WorldLayer, new Vector2(2, 0), Vector2.One, Color.White);
        list.Rect(DrawList.InterfaceLayer, new Vector2(3, 0), Vector2.One, Color.White);
        list.Rect(DrawList.WorldLabelLayer, new Vector2(4, 0), Vector2.One, Color.White);
        list.Rect(DrawList.WorldLayer, new Vector2(5, 0), Vector2.One, Color.White);
        list.Sort();
        // The X values are tags: 2 and 5 are the world's, 4 the label's, 1 and 3 the interface's,
        // each pair in the order it was added.
        Assert.Equal(new[] { 2f, 5f, 4f, 1f, 3f }, Enumerable.Range(0, list.Count).Select(i => list[i].Position.X));
    }

    [Fact]
    public void A_long_list_in_any_order_of_layers_sorts_like_a_stable_sort_and_again_the_same_next_frame()
    {
        var random = new Random(7);
        // The layers include -5 and InterfaceLayer + 3, so the sort has to cope with values that
        // are none of the named layers, a negative one among them.
        var layers = new[] { -5, DrawList.WorldLayer, DrawList.WorldLabelLayer, DrawList.InterfaceLayer, DrawList.InterfaceLayer + 3, DrawList.DebugLayer };
        var list = new DrawList();
        var added = new List<(int Layer, float Id)>();
        for (var frame = 0; frame < 2; frame++)
        {
            // The same list is cleared and filled again, so the second pass also shows that
            // nothing left over from the first sort disturbs the next one.
            list.Clear();
            added.Clear();
            // Seeding again makes both frames add the very same layers.
            random = new Random(7);
            // Interface first, then the world, then everything mixed: the orders the modules may come in.
            for (var i = 0; i < 3000; i++)
            {
                var layer = i < 1000 ? DrawList.InterfaceLayer : i < 2000 ? DrawList.WorldLayer : layers[random.Next(layers.Length)];
                list.Rect(layer, new Vector2(i, 0), Vector2.One, Color.White);
                added.Add((layer, i));
            }
            list.Sort();
            var expected = added.OrderBy(a => a.Layer).Select(a => a.Id).ToArray();
            Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i].Position.X).ToArray());
        }
    }

    // Runs of rising layers, as modules add them: the interface's canvases, then the world's
    // sprites and labels; equal layers in different runs; more runs than are merged.
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 3, 1 })]
    [InlineData(new[] { 3, 1, 3, 0 })]
    [InlineData(new[] { 2, 1, 0, 2, 1, 0, 2, 1 })]
    [InlineData(new[] { 3, 2, 1, 0, 3, 2, 1, 0, 3, 2 })]
    public void Runs_of_rising_layers_come_out_as_a_stable_sort_frame_after_frame(int[] runFirstLayers)
    {
        // The numbers in the inline data are indexes into this array: { 3, 1 } is a run starting
        // at InterfaceLayer + 3 followed by one starting at WorldLabelLayer.
        var layers = new[] { DrawList.WorldLayer, DrawList.WorldLabelLayer, DrawList.InterfaceLayer, DrawList.InterfaceLayer + 3, DrawList.DebugLayer };
        var list = new DrawList();
        for (var frame = 0; frame < 3; frame++)
        {
            list.Clear();
            var added = new List<(int Layer, float Id)>();
            var random = new Random(frame);
            foreach (var first in runFirstLayers)
            {
                var level = first;
                // Run lengths go from 1 up to 399 in the first frame and up to 1199 in the third,
                // so the reused list has to deal with a different count each time.
                for (var i = random.Next(1, 400 * (frame + 1)); i > 0; i--)
                {
                    // About one command in five steps up a layer and none steps down, which keeps
                    // the run rising. At the last layer the level stays put: a run that starts at
                    // 3 can reach 4 and then remains there.
                    level = Math.Min(layers.Length - 1, level + (random.Next(5) == 0 ? 1 : 0));
                    list.Rect(layers[level], new Vector2(added.Count, 0), Vector2.One, Color.White);
                    added.Add((layers[level], added.Count));
                }
            }
            list.Sort();
            var expected = added.OrderBy(a => a.Layer).Select(a => a.Id).ToArray();
            Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i].Position.X).ToArray());
        }
    }

    [Fact]
    public void Commands_added_after_a_sort_come_last_until_the_next_sort_puts_them_in_place()
    {
        var list = new DrawList();
        for (var i = 0; i < 300; i++)
        {
            // Even numbers go to the interface and odd ones to the world, so neighbours in the
            // order of addition are in the wrong order throughout.
            list.Rect(i % 2 == 0 ? DrawList.InterfaceLayer : DrawList.WorldLayer, new Vector2(i, 0), Vector2.One, Color.White);
        }
        list.Sort();
        list.Rect(DrawList.DebugLayer, new Vector2(1000, 0), Vector2.One, Color.White);
        list.Rect(DrawList.WorldLabelLayer, new Vector2(1001, 0), Vector2.One, Color.White);
        // After the sort the 150 odd numbers fill indexes 0 to 149 and the even ones 150 to 299,
        // so index 299 holds 298. The two late commands follow in the order they were added,
        // whatever their layers.
        Assert.Equal(new[] { 298f, 1000f, 1001f }, new[] { list[299].Position.X, list[300].Position.X, list[301].Position.X });
        list.Sort();
        // World odds first, then the late label 1001, then the interface's evens, and the late
        // debug command 1000 at the end.
        var expected = Enumerable.Range(0, 300).Where(i => i % 2 == 1).Select(i => (float)i)
            .Append(1001f).Concat(Enumerable.Range(0, 300).Where(i => i % 2 == 0).Select(i => (float)i)).Append(1000f);
        Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i].Position.X));
    }

    // Added in one copy or one by one: the same list, sorted the same, before a sort and after one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Commands_added_together_sort_as_added_one_by_one(bool afterASort)
    {
        // The batch is itself out of order and has two commands on one layer. Its tags start at
        // 1000, clear of the 0 to 299 used below.
        var batch = new[] { DrawList.InterfaceLayer, DrawList.InterfaceLayer, DrawList.WorldLayer, DrawList.DebugLayer, DrawList.WorldLabelLayer }
            .Select((layer, i) => new DrawCommand { Kind = DrawCommandKind.Rect, Layer = layer, Position = new Vector2(1000 + i, 0) })
            .ToArray();
        var together = new DrawList();
        var oneByOne = new DrawList();
        foreach (var list in new[] { together, oneByOne })
        {
            for (var i = 0; i < 300; i++)
            {
                list.Rect(i % 3 == 0 ? DrawList.InterfaceLayer : DrawList.WorldLayer, new Vector2(i, 0), Vector2.One, Color.White);
            }
            // Both lists get the same history, so any difference later comes from AddRange against
            // Add.
            if (afterASort)
            {
                list.Sort();
            }
        }
        together.AddRange(batch);
        foreach (var command in batch)
        {
            oneByOne.Add(command);
        }
        // Compared before the final sort too: the batch must already read back in the order given.
        Assert.Equal(Positions(oneByOne), Positions(together));
        together.Sort();
        oneByOne.Sort();
        Assert.Equal(Positions(oneByOne), Positions(together));
    }

    private static float[] Positions(DrawList list) => Enumerable.Range(0, list.Count).Select(i => list[i].Position.X).ToArray();

    [Fact]
    public void A_line_is_a_quad_as_wide_as_asked_along_its_ends()
    {
        var list = new DrawList();
        list.Line(DrawList.DebugLayer, new Vector2(10, 10), new Vector2(110, 10), 4f, Color.Red);
        // Both ends are the same point, so there is no direction to build a quad along; the call
        // must add nothing, which the count of 1 below confirms.
        list.Line(DrawList.DebugLayer, new Vector2(5, 5), new Vector2(5, 5), 4f, Color.Red);
        Assert.Equal(1, list.Count);
        var q = list[0];
        Assert.Equal(DrawCommandKind.Quad, q.Kind);
        // Corner0 to Corner1 is the short edge across the line, as long as the width 4; Corner1 to
        // Corner2 runs along it, from x 10 to x 110.
        Assert.Equal(4f, Vector2.Distance(q.Corner0, q.Corner1), 3);
        Assert.Equal(100f, Vector2.Distance(q.Corner1, q.Corner2), 3);
    }

    [Fact]
    public void Each_kind_reads_only_its_own_fields_though_quads_and_clips_share_storage_with_the_others()
    {
        var sprite = Sprite(64, 32);
        var list = new DrawList();
        // The numbers are nearly all different, so a field that reads storage belonging to another
        // kind shows up as a recognisable wrong value and not as a chance match.
        list.Quad(3, new Vector2(1, 2), new Vector2(3, 4), new Vector2(5, 6), new Vector2(7, 8), Color.Red, Color.Blue, sprite);
        list.PushClip(3, new RectInt(9, 10, 11, 12));
        list.FilledSprite(3, sprite, new Vector2(13, 14), new Vector2(15, 16), Color.Green, DrawFill.Radial360, 0.25f);
        list.SlicedSprite(3, sprite, new Vector2(17, 18), new Vector2(19, 20), Color.White, 2f);
        list.Text(3, "Hi", new Vector2(21, 22), 23f, Color.Black, 0.5f);

        var quad = list[0];
        // A quad's corners must not leak out through the fields of the other kinds: these have to
        // read as zero although the quad's storage is filled.
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, 0f, 0f, 0f, 0f), (quad.Position, quad.Size, quad.Origin, quad.Rotation, quad.FontSize, quad.BorderScale, quad.FillAmount));
        Assert.Equal((new Vector2(7, 8), Color.Blue, sprite.Region, default(RectInt)), (quad.Corner3, quad.EndColor, quad.Source, quad.Clip));
        var clip = list[1];
        Assert.Equal((new RectInt(9, 10, 11, 12), default(RectInt)), (clip.Clip, clip.Source));
        foreach (var c in new[] { list[2], list[3], list[4] })
        {
            Assert.Equal((Vector2.Zero, Vector2.Zero, default(Color), default(RectInt)), (c.Corner0, c.Corner3, c.EndColor, c.Clip));
        }
        Assert.Equal((new Vector2(13, 14), new Vector2(15, 16), 0.25f, 0f, DrawFill.Radial360), (list[2].Position, list[2].Size, list[2].FillAmount, list[2].BorderScale, list[2].Fill));
        Assert.Equal((2f, 0f, true), (list[3].BorderScale, list[3].FillAmount, list[3].Sliced));
        // The last argument of Text comes back as Rotation, while BorderScale stays 0.
        Assert.Equal((new Vector2(21, 22), 23f, 0.5f, 0f), (list[4].Position, list[4].FontSize, list[4].Rotation, list[4].BorderScale));
    }

    private sealed class InterfaceModule : EngineModule
    {
        protected internal override void Draw() => Host.DrawList.Rect(DrawList.InterfaceLayer, Vector2.Zero, new Vector2(10, 10), Color.Black);
    }

    [Fact]
    public void Interface_drawn_by_an_earlier_module_still_lands_above_world_sprites_and_labels()
    {
        using var host = RenderFixture.Host();
        // The module is asked for before any camera or renderer exists, and its rectangle must
        // still come last in the finished list.
        host.Module<InterfaceModule>();
        Camera(host, new Vector3(0, 0, -10), 5);
        var obj = host.CreateObject("Monster");
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite(100, 100);
        var labelObject = host.CreateObject("Hp");
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = "3";
        label.SortingOrder = -100; // labels still come after sprites
        host.Step();

        var kinds = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Kind).ToArray();
        Assert.Equal(new[] { DrawCommandKind.Sprite, DrawCommandKind.Text, DrawCommandKind.Rect }, kinds);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAlignment.LowerRight, -1f, -1f)]
    public void A_label_places_its_text_block_by_its_alignment(TextAlignment alignment, float fx, float fy)
    {
        using var host = RenderFixture.Host(1000, 1000);
        Camera(host, new Vector3(0, 0, -10), 5); // 100 px per unit
        var label = host.CreateObject("Name").AddComponent<TextLabel>();
        label.Text = "Lv.1 Rookie";
        label.FontSize = 0.5f;
        label.Alignment = alignment;
        host.Step();

        var text = host.DrawList[0];
        // A font size of 0.5 world units at 100 pixels a unit is 50 pixels.
        Assert.Equal(50f, text.FontSize, 3);
        var size = host.TextMeasurer.Measure("Lv.1 Rookie", 50f);
        // The label stands at the world's origin, which is the screen's centre (500, 500). The
        // command's position is the text block's upper left corner: if the block measured 200 by
        // 50, MiddleCenter would put it at (400, 475) and LowerRight at (300, 450).
        AssertNear(new Vector2(500 + fx * size.X, 500 + fy * size.Y), text.Position, 0.01f);
        var b = label.Bounds;
        // Bounds are in world units, so the measured pixels are divided by the same 100.
        Assert.Equal(size.X / 100f, b.Size.X, 3);
    }
}
