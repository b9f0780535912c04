/*
 * Checks the transform tree: finding objects by name or path, changing parents, and ordering
 * siblings. Each test builds a small tree in its own world. Positions that pass through a rotated
 * and scaled parent are compared by distance, since float rounding makes exact equality
 * unreliable.
 */
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Core;

public sealed class HierarchyTests
{
    [Fact]
    public void Find_by_name_sees_active_objects_only_and_find_by_path_walks_child_names()
    {
        using var t = new TestWorld();
        var main = new GameObject(t.World, "Main");
        var uis = new GameObject("UIs", main.Transform);
        var floor = new GameObject("Txt_Floor", uis.Transform);
        var hidden = new GameObject("Hidden", main.Transform);
        hidden.SetActive(false);

        Assert.Same(floor, t.World.Find("Txt_Floor"));
        // A path starts at a root object, while the plain name above is found at any depth.
        Assert.Same(floor, t.World.Find("Main/UIs/Txt_Floor"));
        Assert.Null(t.World.Find("Hidden"));
        Assert.Same(floor.Transform, main.Transform.Find("UIs/Txt_Floor"));
        // Unlike the world's lookup, a transform's Find also returns inactive children.
        Assert.Same(hidden.Transform, main.Transform.Find("Hidden"));
        Assert.Null(main.Transform.Find("UIs/Nope"));
        // Txt_Floor is a grandchild of Main, so its bare name does not match: each path step looks
        // at direct children only.
        Assert.Null(main.Transform.Find("Txt_Floor"));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_placement()
    {
        using var t = new TestWorld();
        var parent = new GameObject(t.World, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(t.World, "c");
        child.Transform.Position = new Vector3(1, 2, 3);

        // The world position is kept, so the local one is recomputed: (1, 2, 3) less the parent's
        // (10, 0, 0) is (-9, 2, 3), turned back by 90 degrees (2, 9, 3), and halved (1, 4.5, 1.5).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertClose(new Vector3(1, 2, 3), child.Transform.Position);
        AssertClose(parent.Transform.InverseTransformPoint(new Vector3(1, 2, 3)), child.Transform.LocalPosition);

        var other = new GameObject(t.World, "o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        // The local (1, 0, 0) is doubled to (2, 0, 0), turned 90 degrees about Z to (0, 2, 0),
        // then moved by (10, 0, 0).
        AssertClose(new Vector3(10, 2, 0), other.Transform.Position);

        parent.Transform.Position = new Vector3(0, 5, 0);
        AssertClose(new Vector3(0, 7, 0), other.Transform.Position);
    }

    [Fact]
    public void Sibling_order_and_euler_angles_round_trip()
    {
        using var t = new TestWorld();
        var root = new GameObject(t.World, "r");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", root.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.SiblingIndex);

        a.Transform.LocalEulerAngles = new Vector3(0, 0, 315);
        // Angles come back as they were set, so 315 must not return as -45.
        AssertClose(new Vector3(0, 0, 315), a.Transform.LocalEulerAngles, 1e-3f);
        a.Transform.LocalEulerAngles = new Vector3(30, 200, 45);
        AssertClose(new Vector3(30, 200, 45), a.Transform.LocalEulerAngles, 1e-3f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
