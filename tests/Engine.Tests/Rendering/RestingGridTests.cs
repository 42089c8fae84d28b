/*
 * Checks that renderers which have stood still and been filed in a grid are culled, ordered and
 * drawn just as if they were worked out afresh each frame. The tests let things rest by stepping
 * the host past RenderModule.RestAfterFrames, change something, step again and compare with an
 * independent answer: box tests, a full LINQ sort, or a twin world whose sprites are kept awake.
 * The last test drives RestingRendererGrid alone, without a host. Random changes come from fixed
 * seeds, so a failing frame can be repeated, and the long tests also check that enough renderers
 * rested for the comparison to mean something.
 */
using System.Numerics;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

/// <summary>
/// Sprites that stand still rest in the drawing's grid: what is drawn must stay exactly what a
/// test of every sprite's box against the view gives, whatever moves, changes or goes.
/// </summary>
public class RestingGridTests
{
    /// <summary>
    /// Call it right after host.Step() and before moving anything: IsVisible and DrawnCount tell of
    /// the last frame, while the boxes and the view are worked out now. The list must hold all the
    /// renderers in the host, or the final count does not match.
    /// </summary>
    private static void AssertDrawnAsEveryBoxSays(GameHost host, IEnumerable<SpriteRenderer> sprites, Camera camera)
    {
        var view = camera.View(host.TextMeasurer).ViewBounds;
        foreach (var s in sprites)
        {
            var expected = s.Enabled && s.SceneObject.ActiveInHierarchy && s.Bounds.Intersects(view);
            Assert.True(expected == s.IsVisible, $"{s.SceneObject.Name} at {s.Transform.Position}: drawn {s.IsVisible}, box says {expected}");
        }
        Assert.Equal(sprites.Count(s => s.IsVisible), host.Module<RenderModule>().DrawnCount);
    }

    [Fact]
    public void Still_sprites_rest_and_wake_when_they_their_parent_or_their_picture_change_or_they_go()
    {
        using var host = Host();
        var camera = Camera(host, new Vector3(0, 0, -10), 5);
        var floor = host.CreateObject("Floor");
        var tiles = new List<SpriteRenderer>();
        for (var i = 0; i < 20; i++)
        {
            for (var j = 0; j < 20; j++)
            {
                var tile = new SceneObject($"Tile{i},{j}");
                // Tiles are 3 units apart and 300 pixels at 100 per unit is 3 units, so they cover
                // the floor from -31.5 to 28.5 without gaps.
                tile.Transform.LocalPosition = new Vector3(i * 3 - 30, j * 3 - 30, 1);
                var r = tile.AddComponent<SpriteRenderer>();
                r.Sprite = Sprite(300, 300);
                // The tile is made outside the host and joins its scene through the parent.
                // Without worldPositionStays its local position is kept as set above.
                tile.SetParent(floor, worldPositionStays: false);
                tiles.Add(r);
            }
        }
        var module = host.Module<RenderModule>();
        // Long enough without change for all 400 tiles to have gone to rest.
        host.Step(RenderModule.RestAfterFrames + 2);
        Assert.Equal(400, module.RestingCount);
        AssertDrawnAsEveryBoxSays(host, tiles, camera);

        // The camera moves over the resting tiles.
        for (var k = 0; k < 12; k++)
        {
            camera.Transform.Position = new Vector3(k * 4 - 24, k * 2 - 12, -10);
            host.Step();
            AssertDrawnAsEveryBoxSays(host, tiles, camera);
        }

        // One tile moves into view from far away, another changes its picture, a third goes.
        camera.Transform.Position = new Vector3(0, 0, -10);
        // This tile starts at (-30, -30), far outside a view that reaches about 8.9 units sideways
        // and 5 up and down, and is filed there when it is moved.
        var mover = tiles[0];
        mover.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);
        Assert.True(mover.IsVisible);
        var far = tiles[^1];
        // The last tile stands at (27, 27). A picture of 9000 pixels is 90 units wide, so its box
        // now starts at 27 - 45 = -18 and reaches the view without the tile having moved.
        far.Sprite = Sprite(9000, 9000);
        // Index 210 is i = 10, j = 10, the tile at (0, 0) in the middle of the view, so a failure
        // to remove it would show.
        tiles[210].SceneObject.SetActive(false);
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);
        Assert.True(far.IsVisible);
        Assert.Equal(399, module.RendererCount);

        // The whole floor moves away, then back: every tile follows at once.
        host.Step(RenderModule.RestAfterFrames + 2);
        // The parent's transform alone is touched; the tiles' local positions stay as they were,
        // so the move has to reach resting children through the hierarchy.
        floor.Transform.Position = new Vector3(500, 0, 0);
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);
        Assert.Equal(0, module.DrawnCount);
        host.Step(RenderModule.RestAfterFrames + 2);
        floor.Transform.Position = Vector3.Zero;
        host.Step();
        AssertDrawnAsEveryBoxSays(host, tiles, camera);

        // The draw order of a resting floor is the same order as of a walked one: by depth, then enabling.
        var drawn = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Position).ToList();
        // A further frame without any change must give the same positions in the same order.
        host.Step();
        Assert.Equal(drawn, Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Position));

        // A resting tile raised above the others is drawn last, where it stands.
        host.Step(RenderModule.RestAfterFrames + 2);
        // The moved tile is left out because at z 0 it is nearer than the rest at z 1 and so
        // already drawn last; the one with the huge picture is left out as well.
        var raised = tiles.First(t => t.IsVisible && t != mover && t != far);
        var before = host.DrawList[host.DrawList.Count - 1].Position;
        raised.SortingOrder = 10;
        host.Step();
        var last = host.DrawList[host.DrawList.Count - 1].Position;
        // The last place has changed hands. The two checks after it show that the raised tile kept
        // its position and is drawn once, not a second time from its old place.
        Assert.NotEqual(before, last);
        Assert.Contains(last, drawn);
        Assert.Equal(drawn.Count, host.DrawList.Count);
    }

    [Fact]
    public void A_resting_label_wakes_when_its_text_or_size_changes()
    {
        using var host = Host();
        var camera = Camera(host, new Vector3(0, 0, -10), 5);
        var obj = host.CreateObject("Hp");
        // Just right of the view: a short text stays out of it.
        obj.Transform.Position = new Vector3(11f, 0, 0);
        var label = obj.AddComponent<TextLabel>();
        label.Text = "3";
        label.Alignment = TextAlignment.MiddleLeft;
        // Taken once, as the camera does not move in this test.
        var view = camera.View(host.TextMeasurer).ViewBounds;
        host.Step(RenderModule.RestAfterFrames + 2);
        Assert.Equal(1, host.Module<RenderModule>().RestingCount);
        Assert.False(label.IsVisible);

        // The view ends near x = 8.89 and the label stands at 11. Aligned to the right its text
        // runs leftwards, so it comes into view once it is wider than about 2.1 units.
        label.Alignment = TextAlignment.MiddleRight;
        label.Text = "a long line of text";
        host.Step();
        Assert.Equal(label.Bounds.Intersects(view), label.IsVisible);
        Assert.True(label.IsVisible);
        host.Step(RenderModule.RestAfterFrames + 2);
        // At this size the same text is far narrower than 2.1 units, so its box shrinks back out
        // of the view.
        label.FontSize = 0.01f;
        host.Step();
        Assert.Equal(label.Bounds.Intersects(view), label.IsVisible);
        Assert.False(label.IsVisible);
    }

    /// <summary>
    /// What the drawing pass should draw, worked out from scratch: every enabled renderer whose
    /// box meets the view, labels last, then by sorting order, farther first, picture, enabling order.
    /// </summary>
    private static List<Renderer> DrawnFromScratch(GameHost host, IEnumerable<Renderer> renderers, Camera camera)
    {
        // The view is read from the camera as it stands now, so this has to be called after the
        // frame and before the next camera change.
        var view = camera.View(host.TextMeasurer).ViewBounds;
        return renderers
            .Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy && r.Bounds.Intersects(view))
            .OrderBy(r => r.IsLabel)
            .ThenBy(r => r.SortingOrder)
            .ThenByDescending(r => r.Transform.Position.Z)
            .ThenBy(r => r.BatchKey)
            .ThenBy(r => r.Ordinal)
            .ToList();
    }

    [Fact]
    public void Resting_sprites_draw_what_sprites_kept_awake_draw_after_every_change_of_their_look()
    {
        // Two like worlds: in the first the sprites rest and draw from the grid's kept looks;
        // in the second every resting one is woken before each frame, so it works its command
        // out afresh from the renderer (or from a look made that very frame).
        var pictures = new[] { Sprite(64, 64, pivot: new Vector2(0.3f, 0.6f)), Sprite(40, 80, pivot: new Vector2(0.2f, 0.7f)), Sprite(100, 100) };
        var worlds = new[] { LookWorld(pictures[0]), LookWorld(pictures[0]) };
        try
        {
            var random = new Random(11);
            var mostResting = 0;
            for (var frame = 0; frame < 360; frame++)
            {
                // Of every 90 frames the first 35 change nothing, so the sprites can settle; -1
                // matches no case below.
                var change = frame % 90 < 35 ? -1 : random.Next(9);
                // The target and the value are drawn once, before the loop over the worlds, so
                // both get the same change. Drawing them inside it would make the worlds drift
                // apart.
                var at = random.Next(worlds[0].Sprites.Count);
                var value = random.Next(4);
                foreach (var (host, camera, sprites) in worlds)
                {
                    var target = sprites[at];
                    switch (change)
                    {
                        case 0:
                            // A value of 0 makes the sprite fully transparent, so the two worlds
                            // must also agree on whether such a sprite gives a command.
                            target.Color = new Color(value * 0.3f, 0.5f, 1f, value == 0 ? 0f : 1f);
                            break;
                        case 1:
                            target.AnimationTint = new Color(1f, value * 0.25f, 0.5f, 0.5f + value * 0.1f);
                            break;
                        case 2:
                            target.Offset = new Vector2(value * 0.37f, -value * 0.11f);
                            break;
                        case 3:
                            target.FlipX = value % 2 == 0;
                            break;
                        case 4:
                            target.FlipY = value % 2 == 1;
                            break;
                        case 5:
                            target.AnimationScale = new Vector2(1f + value * 0.1f, value == 3 ? -1f : 1f);
                            break;
                        case 6:
                            // Values 0 to 2 choose a picture and 3 takes it away, so sprites lose
                            // their picture and can get one again later.
                            target.Sprite = value == 3 ? null : pictures[value];
                            break;
                        case 7:
                            // Over one group of sprites or the other, each whole in view (a resting
                            // sprite whose offset changes is still culled by its filed box).
                            camera.Transform.Position = new Vector3(value % 2 * 40f + value * 0.2f, value * 0.1f, -10);
                            break;
                        case 8:
                            camera.OrthographicSize = 7 + value * 2;
                            break;
                    }
                }
                var kept = worlds[1].Host.Module<RenderModule>();
                // The waking has to come after the change and before the step, so that no sprite
                // in this world is still resting when the frame begins.
                foreach (var s in worlds[1].Sprites)
                {
                    if (s.IsResting)
                    {
                        kept.Wake(s);
                    }
                }
                worlds[0].Host.Step();
                worlds[1].Host.Step();
                var resting = worlds[0].Host.DrawList;
                var awake = worlds[1].Host.DrawList;
                // Checked first, because the loop below reads both lists by the same index.
                Assert.True(resting.Count == awake.Count, $"frame {frame}, change {change}: {resting.Count} commands, awake {awake.Count}");
                for (var i = 0; i < resting.Count; i++)
                {
                    Assert.True(resting[i].Equals(awake[i]), $"frame {frame}, change {change}: command {i} differs");
                }
                mostResting = Math.Max(mostResting, worlds[0].Host.Module<RenderModule>().RestingCount);
            }
            // There are 96 sprites in a world. Had hardly any of them rested, both worlds would
            // have drawn the same way and the comparison would prove nothing.
            Assert.True(mostResting > 80, $"at most {mostResting} resting");
        }
        finally
        {
            // The hosts sit in an array and not in using declarations, so they are disposed here,
            // also when an assertion fails.
            foreach (var w in worlds)
            {
                w.Host.Dispose();
            }
        }
    }

    private static (TetherArena.Engine.Hosting.HeadlessHost Host, Camera Camera, List<SpriteRenderer> Sprites) LookWorld(Sprite picture)
    {
        var host = Host(800, 600);
        var camera = Camera(host, new Vector3(0, 0, -10), 7);
        var floor = host.CreateObject("Floor");
        var sprites = new List<SpriteRenderer>();
        // Two groups 40 units apart: the one out of view changes too, and is drawn when the camera comes.
        for (var i = 0; i < 96; i++)
        {
            var obj = host.CreateObject($"Tile{i}");
            obj.SetParent(floor, worldPositionStays: false);
            // Eight columns by six rows, with the integer division i / 48 choosing the group. For
            // i = 59: column 3 gives -1.5, the second group adds 40, so x is 38.5; 59 / 8 % 6 is
            // row 1, so y is -2.5.
            obj.Transform.LocalPosition = new Vector3(i % 8 * 1.5f - 6f + i / 48 * 40f, i / 8 % 6 * 1.5f - 4f, 0);
            obj.Transform.LocalAngle = i * 7.5f;
            // Every third sprite is mirrored by a negative width and every second is twice as
            // high, so flips and tints are tried on top of mirrored and stretched transforms.
            obj.Transform.LocalScale = new Vector3(i % 3 == 0 ? -1f : 1f, 1f + i % 2, 1f);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = picture;
            sprites.Add(r);
        }
        return (host, camera, sprites);
    }

    [Fact]
    public void Resting_and_moving_renderers_are_drawn_in_the_order_a_sort_of_every_visible_one_gives_whatever_changes()
    {
        using var host = Host(1280, 720);
        var camera = Camera(host, new Vector3(0, 0, -10), 6);
        var random = new Random(5);
        var pictures = new[] { "A.png", "B.png", "C.png" };
        var floor = host.CreateObject("Floor");
        var renderers = new List<Renderer>();
        // The draw list holds commands, not renderers. These two maps lead from a command's sprite
        // or text back to its renderer, so sprites and texts must be unique and the maps must
        // follow each change of them.
        var bySprite = new Dictionary<Sprite, Renderer>();
        var byText = new Dictionary<string, Renderer>();
        var made = 0;

        // The name differs for each sprite while TextureKey is 1, 2 or 3 by picture, so many
        // renderers share a picture and still can be told apart.
        Sprite NewSprite(string picture) => new($"S{made++}", "/nonexistent/" + picture, 200, 200) { TextureKey = Array.IndexOf(pictures, picture) + 1 };

        SpriteRenderer AddSprite(Vector3 at)
        {
            var obj = new SceneObject($"Tile{made}");
            obj.Transform.LocalPosition = at;
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = NewSprite(pictures[random.Next(pictures.Length)]);
            r.SortingOrder = random.Next(3);
            obj.SetParent(floor, worldPositionStays: false);
            bySprite[r.Sprite] = r;
            renderers.Add(r);
            return r;
        }

        for (var i = 0; i < 300; i++)
        {
            // Whole-number depths of 0 to 2, three sorting orders and three pictures for 300
            // sprites give many ties, which leaves the order of enabling to decide.
            AddSprite(new Vector3(random.Next(-60, 60), random.Next(-40, 40), random.Next(3)));
        }
        for (var i = 0; i < 12; i++)
        {
            var obj = host.CreateObject($"Label{i}");
            obj.Transform.Position = new Vector3(random.Next(-30, 30), random.Next(-20, 20), 0);
            var label = obj.AddComponent<TextLabel>();
            label.Text = $"L{i}";
            label.SortingOrder = random.Next(2);
            byText[label.Text] = label;
            renderers.Add(label);
        }

        // Runs one frame and then compares, so the change under test must be made before the call.
        // A renderer that is missing, drawn twice or out of place breaks the sequence.
        void AssertOrder(string step)
        {
            host.Step();
            var drawn = new List<Renderer>();
            for (var i = 0; i < host.DrawList.Count; i++)
            {
                var c = host.DrawList[i];
                // A command without a sprite is taken for a label's and looked up by its text.
                drawn.Add(c.Sprite != null ? bySprite[c.Sprite] : byText[c.Text!]);
            }
            var expected = DrawnFromScratch(host, renderers, camera);
            Assert.True(expected.SequenceEqual(drawn), $"{step}: drawn {drawn.Count}, expected {expected.Count}");
            Assert.Equal(expected.Count, host.Module<RenderModule>().DrawnCount);
            Assert.All(renderers, r => Assert.Equal(expected.Contains(r), r.IsVisible));
        }

        var mostResting = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            // Long still stretches let everything rest; then changes of every kind, a few a frame.
            var change = frame % 100 < 40 ? -1 : random.Next(12);
            // The target is drawn from the enabled sprites still in the list; destroyed ones have
            // been taken out of it.
            var sprites = renderers.OfType<SpriteRenderer>().Where(r => r.Enabled).ToList();
            var target = sprites[random.Next(sprites.Count)];
            var label = (TextLabel)byText.Values.ElementAt(random.Next(byText.Count));
            switch (change)
            {
                case 0:
                    camera.Transform.Position += new Vector3(random.Next(-9, 10), random.Next(-9, 10), 0);
                    break;
                case 1:
                    // At 90 the view reaches 90 units up and 160 sideways, which takes in the
                    // whole field of 60 by 40 around the centre; at 6 it shows a small part of it.
                    camera.OrthographicSize = random.Next(2) == 0 ? 6 : 90;
                    break;
                case 2:
                    target.Transform.LocalPosition += new Vector3(random.Next(-20, 21), random.Next(-20, 21), random.Next(-1, 2));
                    break;
                case 3:
                    target.SortingOrder = random.Next(3);
                    break;
                case 4:
                    // The old sprite's entry goes first, so a frame that still drew the old
                    // picture would fail at the lookup.
                    bySprite.Remove(target.Sprite!);
                    target.Sprite = NewSprite(pictures[random.Next(pictures.Length)]);
                    bySprite[target.Sprite] = target;
                    break;
                case 5:
                    // Enabled again: drawn after the renderers of its kind enabled before it.
                    target.Enabled = false;
                    target.Enabled = true;
                    break;
                case 6:
                    target.SceneObject.SetActive(false);
                    break;
                case 7:
                    AddSprite(new Vector3(random.Next(-30, 30), random.Next(-20, 20), random.Next(3)));
                    break;
                case 8:
                    // This shifts all the sprites under the floor at once, resting or not, while
                    // the labels stand outside it and stay.
                    floor.Transform.Position = new Vector3(random.Next(-3, 4), random.Next(-3, 4), 0);
                    break;
                case 9:
                    byText.Remove(label.Text);
                    // The counter has passed 300 by now, so the new text cannot equal one of the
                    // first labels, L0 to L11, or a later one.
                    label.Text = $"L{made++}";
                    byText[label.Text] = label;
                    break;
                case 10:
                    label.Transform.Position = new Vector3(random.Next(-30, 30), random.Next(-20, 20), 0);
                    label.SortingOrder = random.Next(2);
                    break;
                case 11:
                    // Taken off the expected list, but its entry in bySprite stays: if it were
                    // still drawn, the lookup would find it and the order check would report it.
                    renderers.Remove(target);
                    target.SceneObject.SetActive(false);
                    host.Destroy(target.SceneObject);
                    break;
            }
            AssertOrder($"frame {frame}, change {change}");
            mostResting = Math.Max(mostResting, host.Module<RenderModule>().RestingCount);
        }
        // Makes sure that resting renderers made up most of the drawing at some point.
        Assert.True(mostResting > 250, $"at most {mostResting} resting");
    }
    [Fact]
    public void The_grids_kept_candidates_are_what_a_listing_from_scratch_gives_after_every_filing_removal_and_view_move()
    {
        var grid = new RestingRendererGrid();
        var random = new Random(11);
        var renderers = new List<SpriteRenderer>();
        for (var i = 0; i < 200; i++)
        {
            var r = new SceneObject($"R{i}").AddComponent<SpriteRenderer>();
            // No host numbers these renderers, so the test sets the enabling order itself.
            r.Ordinal = i;
            renderers.Add(r);
        }

        // Box and key have to be set before TryAdd, which files the renderer by them. Its result
        // is not looked at: the expected list goes by IsResting.
        void File(Renderer r)
        {
            // Boxes from a point to a few cells across, some sharing a place in the order but for the enabling order.
            var size = random.Next(4) == 0 ? random.Next(20, 60) : random.Next(1, 8);
            r.RestBounds = new Bounds(new Vector3(random.Next(-150, 150), random.Next(-150, 150), 0), new Vector3(size, size, 0));
            // These arguments allow 2 * 3 * 3 * 3 = 54 combinations for 200 renderers, so ties are
            // common.
            r.RestKey = new DrawOrderKey(r, random.Next(5) == 0, random.Next(3), random.Next(3), random.Next(3));
            grid.TryAdd(r);
        }

        var view = new Bounds(Vector3.Zero, new Vector3(40, 24, 0));
        var checkedWhole = 0;
        var checkedPart = 0;
        for (var frame = 0; frame < 1500; frame++)
        {
            // Quiet frames, frames of one or two changes (mended in place), bursts (made again).
            var changes = frame % 50 < 10 ? 0 : random.Next(10) == 0 ? random.Next(9, 30) : random.Next(3);
            // A burst may pick the same renderer twice, so it can be filed and taken out again, or
            // the reverse, between two listings.
            for (var k = 0; k < changes; k++)
            {
                var r = renderers[random.Next(renderers.Count)];
                if (r.IsResting)
                {
                    grid.Remove(r);
                }
                else
                {
                    File(r);
                }
            }
            // In six of eight frames the view stays as it was, so what the grid kept from the
            // frame before is put to use.
            switch (random.Next(8))
            {
                case 0:
                    view = view with { Center = view.Center + new Vector3(random.Next(-20, 21), random.Next(-20, 21), 0) };
                    break;
                case 1:
                    // Zoomed far out (the whole grid) and back.
                    view = view with { Size = random.Next(3) == 0 ? new Vector3(900, 600, 0) : new Vector3(40, 24, 0) };
                    break;
            }
            var candidates = grid.Candidates(view, out var boxSpan).ToArray();
            var boxes = boxSpan.ToArray();
            var cells = RestingRendererGrid.CellsOf(view);
            // Without ListedWhole a renderer is expected when its cells overlap the view's, ends
            // included: cells 5 to 7 meet a view of 2 to 5. The test is on cells and not on boxes,
            // so a candidate's box may still lie outside the view. With ListedWhole all resting
            // renderers are expected, wherever the view is.
            var expected = renderers
                .Where(r => r.IsResting && (grid.ListedWhole || (r.RestCells.X0 <= cells.X1 && cells.X0 <= r.RestCells.X1 && r.RestCells.Y0 <= cells.Y1 && cells.Y0 <= r.RestCells.Y1)))
                .OrderBy(r => r.RestKey)
                .Select(r => ((Renderer)r, r.RestBounds, r.RestFiling))
                .ToList();
            var kept = candidates.Select(c => (c.Key.Renderer, c.Box, c.Filing)).ToList();
            // Box and filing are compared along with the renderer, so a candidate kept with an
            // outdated box fails even when it stands in the right place.
            Assert.True(expected.SequenceEqual(kept), $"frame {frame}: {kept.Count} candidates kept, {expected.Count} listed from scratch");
            // The separate boxes must match the candidates index by index, as a reader of both
            // relies on the shared index.
            Assert.True(candidates.Select(c => c.Box).SequenceEqual(boxes), $"frame {frame}: the boxes kept apart are not the candidates'");
            if (grid.ListedWhole)
            {
                checkedWhole++;
            }
            else
            {
                checkedPart++;
            }
        }
        // Both ways of listing must have come up in over 100 of the 1500 frames, or one branch of
        // the expectation above would have gone almost untried.
        Assert.True(checkedWhole > 100 && checkedPart > 100, $"{checkedWhole} frames of the whole grid, {checkedPart} of part of it");
    }
}
