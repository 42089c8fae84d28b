/*
 * Compares two ways of asking BattleShapes for the same shape: with keep: false, taken as the
 * truth, and the ordinary call, which may answer from what it kept. The constructor starts a
 * headless host over a temporary content folder and attaches it to Runtime, so BattleShapes reads
 * the files the test writes there. One test rewrites and deletes those files step by step and
 * compares after each step; the other spoils a returned shape and asks again.
 */
using System.Numerics;
using Game.Battle;
using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;

namespace TetherArena.Game.Tests.Battle;

/// <summary>
/// The shapes kept from the shapes files are the shapes the files give, after every kind of
/// change to them, and a shape handed out cannot change the next one.
/// </summary>
public sealed class BattleShapesTests : IDisposable
{
    private const string Weapons = "Textures/Sprites/Weapon/bodies";
    private const string Roles = "Textures/Sprites/Role/bodies";
    private const string Monsters = "Textures/Sprites/Monster/bodies";

    /// <summary>
    /// These cover the ways a name can be answered: by an entry of its own, by the file's default,
    /// or by neither, as with "Unknown", which no file lists.
    /// </summary>
    private static readonly string[] Sprites = { "Weapon0000", "Weapon0001", "Role0002", "Monster0000", "Unknown" };

    private readonly TempContent _content = new();
    private readonly HeadlessHost _host;

    public BattleShapesTests()
    {
        _host = new HeadlessHost(new HostSettings { ContentRoot = _content.Root }, new KeyValueStore());
        Runtime.Attach(_host);
    }

    /// <summary>
    /// Undone in the reverse order of the constructor: the host leaves Runtime before it is
    /// disposed, and the folder goes last because the host has its content root there.
    /// </summary>
    public void Dispose()
    {
        Runtime.Detach(_host);
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Entry(2, "[0, -2]") gives one triangle (-2, 0), (2, 0), (0, 2), an anchor at (0, 2) and a
    /// tip at (0, -2); without a tip the member is left out altogether. A different size therefore
    /// changes both the pieces and the anchor, so a stale shape shows up in the comparison.
    /// </summary>
    private static string Entry(float size, string? tip = null) =>
        $"{{\"pieces\": [[[{-size}, 0], [{size}, 0], [0, {size}]]], \"anchor\": [0, {size}]{(tip != null ? ", \"tip\": " + tip : string.Empty)}}}";

    private void Write(string resource, string text) => _content.Text(resource, text);

    private void Remove(string resource) => File.Delete(Path.Combine(_content.Root, resource + ".json"));

    [Fact]
    public void Kept_shapes_are_what_the_files_give_after_every_change()
    {
        // The steps build on each other: the files stay on disk from one step to the next, so the
        // order matters. The first step runs with an empty folder, and "the file back" needs the
        // removal before it.
        var changes = new (string What, Action Change)[]
        {
            ("no files: the built-in shapes", () => { }),
            ("the files written", () =>
            {
                Write(Weapons, $"{{\"default\": {Entry(1)}, \"Weapon0000\": {Entry(2, "[0, -2]")}}}");
                Write(Roles, $"{{\"default\": {Entry(1.5f)}}}");
                Write(Monsters, $"{{\"Monster0000\": {Entry(0.5f)}}}");
            }),
            ("an entry of its own changed", () => Write(Weapons, $"{{\"default\": {Entry(1)}, \"Weapon0000\": {Entry(3, "[0, -3]")}}}")),
            ("an entry added for a picture that took the default", () => Write(Weapons, $"{{\"default\": {Entry(1)}, \"Weapon0000\": {Entry(3)}, \"Weapon0001\": {Entry(4)}}}")),
            ("the default changed", () => Write(Roles, $"{{\"default\": {Entry(2.5f)}}}")),
            ("the default removed", () => Write(Weapons, $"{{\"Weapon0000\": {Entry(3)}}}")),
            ("a file removed", () => Remove(Monsters)),
            ("the file back", () => Write(Monsters, $"{{\"default\": {Entry(0.7f)}}}")),
        };
        foreach (var (what, change) in changes)
        {
            change();
            for (var kind = 0; kind < 3; kind++)
            {
                foreach (var sprite in Sprites)
                {
                    // Twice: the second comes from what was kept by the first.
                    AssertSame(BattleShapes.Of(kind, sprite, keep: false), BattleShapes.Of(kind, sprite), $"{what}, {kind}, {sprite}");
                    // By now the shape has been asked for with and without keeping, so this also
                    // shows that the uncached call did not disturb the kept one.
                    AssertSame(BattleShapes.Of(kind, sprite, keep: false), BattleShapes.Of(kind, sprite), $"{what}, {kind}, {sprite} again");
                }
            }
        }
    }

    [Fact]
    public void A_shape_changed_by_whoever_builds_from_it_leaves_the_next_one_as_the_file_gives_it()
    {
        Write(Weapons, $"{{\"Weapon0000\": {Entry(2)}}}");
        var first = BattleShapes.Weapon("Weapon0000");
        // Both kinds of damage are tried: a point overwritten inside an existing piece, and a
        // piece added to the list. A copy of the outer list alone would let the first through.
        first.Pieces[0][0] = new Vector2(99, 99);
        first.Pieces.Add(new[] { Vector2.Zero, Vector2.One, Vector2.UnitX });
        AssertSame(BattleShapes.Of(1, "Weapon0000", keep: false), BattleShapes.Weapon("Weapon0000"), "after a change");
    }

    /// <summary>
    /// Compares by content, since the two shapes are separate objects. The piece counts are checked
    /// first, so the loop cannot run past the end of the shorter list, and the points must match in
    /// order.
    /// </summary>
    private static void AssertSame(BattleShape expected, BattleShape kept, string what)
    {
        Assert.True(expected.Pieces.Count == kept.Pieces.Count, what);
        for (var i = 0; i < expected.Pieces.Count; i++)
        {
            Assert.True(expected.Pieces[i].SequenceEqual(kept.Pieces[i]), what);
        }
        Assert.True((expected.Anchor, expected.Label, expected.Tip) == (kept.Anchor, kept.Label, kept.Tip), what);
    }
}
