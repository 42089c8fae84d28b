using System.Numerics;

namespace TetherArena.Engine.Tests;

/// <summary>
/// The hierarchy version is kept between changes instead of worked out by a walk to the root:
/// after every kind of change it must change exactly when what it stands for changed (the
/// transforms on the way to the root, their versions, the way itself).
/// </summary>
public class HierarchyVersionTests
{
    // A chain root ← middle ← leaf, a sibling under the root, and a spare object to move under.
    private sealed class Tree
    {
        public readonly SceneObject Root = new("Root");
        public readonly SceneObject Middle = new("Middle");
        public readonly SceneObject Leaf = new("Leaf");
        public readonly SceneObject Sibling = new("Sibling");
        public readonly SceneObject Spare = new("Spare");

        public Tree()
        {
            Middle.SetParent(Root);
            Leaf.SetParent(Middle);
            Sibling.SetParent(Root);
        }

        public SceneObject[] All => [Root, Middle, Leaf, Sibling, Spare];
    }

    // What the version stands for, worked out by the walk every time: every transform on the
    // way to the root and its own version.
    private static string WalkedKey(Transform t)
    {
        var key = "";
        for (var p = t; p != null; p = p.Parent)
        {
            key += $"{p.SceneObject.Name}:{p.Version}/";
        }
        return key;
    }

    public static TheoryData<string> Changes => new()
    {
        "nothing", "leaf moved", "middle moved", "root turned", "root scaled", "middle rotated",
        "sibling moved", "spare moved", "leaf under spare", "middle under spare", "middle to the root",
        "leaf left for destruction", "middle left for destruction", "root moved twice",
    };

    private static void Apply(Tree tree, string change)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "leaf moved":
                tree.Leaf.Transform.LocalPosition = new Vector3(1, 2, 0);
                break;
            case "middle moved":
                tree.Middle.Transform.Position = new Vector3(5, 0, 0);
                break;
            case "root turned":
                tree.Root.Transform.LocalAngle = 30;
                break;
            case "root scaled":
                tree.Root.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
            case "middle rotated":
                tree.Middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
                break;
            case "sibling moved":
                tree.Sibling.Transform.LocalPosition = new Vector3(3, 3, 0);
                break;
            case "spare moved":
                tree.Spare.Transform.LocalPosition = new Vector3(4, 4, 0);
                break;
            case "leaf under spare":
                tree.Leaf.SetParent(tree.Spare, worldPositionStays: false);
                break;
            case "middle under spare":
                tree.Middle.SetParent(tree.Spare, worldPositionStays: false);
                break;
            case "middle to the root":
                tree.Middle.SetParent(null, worldPositionStays: false);
                break;
            case "leaf left for destruction":
                tree.Leaf.DetachFromParentForDestroy();
                break;
            case "middle left for destruction":
                tree.Middle.DetachFromParentForDestroy();
                break;
            case "root moved twice":
                tree.Root.Transform.LocalPosition = new Vector3(1, 0, 0);
                tree.Root.Transform.LocalPosition = new Vector3(2, 0, 0);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_version_changes_exactly_when_the_way_to_the_root_changed(string change)
    {
        // Asked before the change from the leaves up and from the root down: the kept values
        // of the parents are then made in a different order.
        foreach (var leavesFirst in new[] { true, false })
        {
            var tree = new Tree();
            var order = leavesFirst ? tree.All.Reverse().ToArray() : tree.All;
            var before = new Dictionary<SceneObject, (long Version, string Key)>();
            foreach (var o in order)
            {
                before[o] = (o.Transform.HierarchyVersion, WalkedKey(o.Transform));
            }

            Apply(tree, change);

            // Asked from the leaf first, then from the root down: the order must not matter.
            foreach (var o in new[] { tree.Leaf, tree.Root, tree.Middle, tree.Sibling, tree.Spare })
            {
                var moved = WalkedKey(o.Transform) != before[o].Key;
                var now = o.Transform.HierarchyVersion;
                Assert.True(moved == (now != before[o].Version), $"{change}: {o.Name} moved {moved}, version {before[o].Version} → {now}");
                Assert.Equal(now, o.Transform.HierarchyVersion);
            }
        }
    }

    [Fact]
    public void A_version_never_comes_back_after_a_change_below_a_kept_parent()
    {
        var tree = new Tree();
        var seen = new HashSet<long> { tree.Leaf.Transform.HierarchyVersion };
        for (var i = 0; i < 20; i++)
        {
            // A parent asked in between (kept) and not: the leaf's version is new every time.
            if (i % 2 == 0)
            {
                _ = tree.Middle.Transform.HierarchyVersion;
            }
            var changed = (i % 3) switch { 0 => tree.Root, 1 => tree.Middle, _ => tree.Leaf };
            changed.Transform.LocalAngle = i;
            Assert.True(seen.Add(tree.Leaf.Transform.HierarchyVersion), $"change {i}");
        }
    }
}
