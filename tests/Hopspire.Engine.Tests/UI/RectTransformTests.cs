/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle, against numbers
 * worked out by hand. Each test makes its own TestWorld, centres a 400 × 300 box on a 640 × 1136
 * overlay canvas through UiKit, and reads back the layout of what hangs below it. Rectangles in
 * the parent are measured from the parent's pivot, while world positions add the canvas centre at
 * (320, 568). No test steps a frame after a change, so the values read must already reflect it.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // Parent: 400 × 300 with its pivot at the centre, so its rectangle spans (-200, -150) to (200, 150).
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, -40f, -5f, 100f, 50f)]
    [InlineData("stretch with insets", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -130f, 380f, 260f)]
    [InlineData("stretch, pivot bottom left", 0f, 0f, 1f, 1f, 0f, 0f, 5f, 5f, -10f, -10f, -195f, -145f, 390f, 290f)]
    [InlineData("top left corner, pivot top left", 0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 80f, 40f, -190f, 100f, 80f, 40f)]
    [InlineData("bottom right corner, pivot centre", 1f, 0f, 1f, 0f, 0.5f, 0.5f, -50f, 25f, 100f, 50f, 100f, -150f, 100f, 50f)]
    [InlineData("stretched horizontally along the top", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, -200f, 90f, 400f, 60f)]
    public void Anchors_pivot_position_and_size_give_the_rectangle_in_the_parent(
        string label, float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var t = new TestWorld();
        var parent = UiKit.Box("parent", UiKit.Overlay(t).Transform, 0, 0, 400, 300);
        // Size is the anchor span plus the size delta, and the anchored position offsets the pivot
        // from the anchor. For the top left case the anchor is at (-200, 150), so the pivot lands
        // on (-190, 140); with the pivot on the top edge and a height of 40, the lower edge is at
        // 100.
        var child = UiKit.Rect(label, parent, new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(x, y), new(w, h));

        var r = child.RectInParent;
        Assert.Equal(ex, r.X, 3);
        Assert.Equal(ey, r.Y, 3);
        Assert.Equal(ew, r.Width, 3);
        Assert.Equal(eh, r.Height, 3);
    }

    [Fact]
    public void Nested_stretched_children_follow_a_resize_of_their_ancestor()
    {
        using var t = new TestWorld();
        var root = UiKit.Box("root", UiKit.Overlay(t).Transform, 0, 0, 400, 300);
        var panel = UiKit.Rect("panel", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20));
        var corner = UiKit.Rect("corner", panel, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(30, 30));

        // Only the root is changed. The panel must follow through its stretched anchors: 600 - 20
        // = 580 and 500 - 20 = 480.
        root.SizeDelta = new Vector2(600, 500);

        Assert.Equal(new Vector2(580, 480), panel.Rect.Size);
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        // The corner box sits in the top right of the panel, which is inset by 10 from the root's top right (300, 250).
        var canvasOrigin = new Vector3(320, 568, 0);
        // Index 2 is the top right corner and index 0 the bottom left, 30 units lower on both
        // axes.
        Assert.Equal(new Vector3(290, 240, 0) + canvasOrigin, corners[2]);
        Assert.Equal(new Vector3(260, 210, 0) + canvasOrigin, corners[0]);
    }

    [Fact]
    public void Setting_the_local_or_world_position_moves_the_anchored_position()
    {
        using var t = new TestWorld();
        var parent = UiKit.Box("parent", UiKit.Overlay(t).Transform, 0, 0, 400, 300);
        var child = UiKit.Rect("c", parent, new(0, 0), new(0, 0), new(0.5f), new(50, 50), new(20, 20));

        // The child is anchored to the parent's bottom left, (-200, -150) from its centre, so
        // local zero reads as (200, 150) from the anchor.
        child.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(200, 150), child.AnchoredPosition);

        child.Position = new Vector3(320 + 100, 568, 0);
        Assert.Equal(new Vector2(300, 150), child.AnchoredPosition);
    }

    [Fact]
    public void Offsets_and_edge_insets_set_size_and_position_together()
    {
        using var t = new TestWorld();
        var parent = UiKit.Box("parent", UiKit.Overlay(t).Transform, 0, 0, 400, 300);
        var child = UiKit.Rect("c", parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);

        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // The offsets move the edges inward from the anchored corners: left -200 + 10, bottom -150
        // + 20, right 200 - 30 and top 150 - 40, which leaves 360 × 240.
        Assert.Equal(new RectangleF(-190, -130, 360, 240), child.RectInParent);

        child.SetInsetAndSizeFromParentEdge(Edge.Top, 5, 50);
        // The parent's top edge is at 150, less the inset of 5.
        Assert.Equal(145f, child.RectInParent.YMax, 3);
        Assert.Equal(50f, child.Rect.Height, 3);

        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 100);
        Assert.Equal(100f, child.Rect.Width, 3);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_layout_and_resolves_it_under_its_new_parent()
    {
        using var t = new TestWorld();
        var template = GameObject.CreateTemplate(t.World, "Win", rect: true);
        template.RectTransform!.SetLayout(new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 40));
        var parent = UiKit.Box("parent", UiKit.Overlay(t).Transform, 0, 0, 400, 300);

        var copy = t.World.Instantiate(template, parent).RectTransform!;

        Assert.Equal(new Vector2(-10, -10), copy.AnchoredPosition);
        // The pivot is the top right corner at (200 - 10, 150 - 10), so the lower left corner is
        // (190 - 100, 140 - 40).
        Assert.Equal(new RectangleF(90, 100, 100, 40), copy.RectInParent);
        Assert.Equal(new Vector2(100, 40), template.RectTransform!.SizeDelta);
    }
}
