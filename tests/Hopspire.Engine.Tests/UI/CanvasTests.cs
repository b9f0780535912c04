/*
 * Checks where a canvas ends up on screen and what it puts into its draw list. The tests share one
 * path: build a TestWorld, set up canvases and graphics through UiKit or by hand, call Step so
 * that the world fits and draws them, then read the rectangles, vertices and commands that result.
 * Changes made after a step need a further step before the draw list shows them. ComputeScale is
 * the exception, as it is asked directly without a step.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class CanvasTests
{
    // Expand keeps the whole 640 × 1136 design on screen: tall screens get extra height, wide ones extra width.
    [Theory]
    [InlineData("3:4 portrait tablet", 1536, 2048, 852.0f, 1136.0f)]
    [InlineData("9:16 phone", 1080, 1920, 640.0f, 1137.8f)]
    [InlineData("9:21 phone", 1080, 2520, 640.0f, 1493.3f)]
    [InlineData("4:3 landscape window", 1024, 768, 1514.7f, 1136.0f)]
    [InlineData("design size", 640, 1136, 640.0f, 1136.0f)]
    public void Scaler_fits_the_design_size_to_the_screen(string label, int width, int height, float canvasWidth, float canvasHeight)
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t, width, height, label);
        canvas.GameObject.AddComponent<CanvasScaler>();
        t.Step();

        // At 1536 × 2048 the scale is the smaller of 1536 / 640 = 2.4 and 2048 / 1136 ≈ 1.803, so
        // the height stays 1136 and the width becomes 1536 / 1.803 ≈ 852.
        var size = canvas.RectTransform.Rect.Size;
        Assert.Equal(canvasWidth, size.X, 0.1f);
        Assert.Equal(canvasHeight, size.Y, 0.1f);
        // The canvas still covers the screen exactly: one canvas unit is the scale factor in pixels.
        Assert.Equal(width, size.X * canvas.ScaleFactor, 0.01f);
        Assert.Equal(height, size.Y * canvas.ScaleFactor, 0.01f);
    }

    /// <summary>
    /// The base 2 logarithms of the ratios 2 and 0.5 are 1 and −1. Their middle is 0, which gives a
    /// scale of 1, where a plain average of the ratios would give 1.25.
    /// </summary>
    [Fact]
    public void Match_width_or_height_blends_logarithmically()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.5f;

        // Twice the width and half the height of the design: the blend is the geometric mean, 1.
        Assert.Equal(1f, scaler.ComputeScale(1280, 568), 4);
        scaler.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, scaler.ComputeScale(1280, 568), 4);
    }

    [Fact]
    public void Screen_space_camera_canvas_fills_the_view_at_its_plane_distance_and_follows_the_camera()
    {
        using var t = new TestWorld();
        t.World.Screen.SetSize(720, 1280);
        var cameraObject = new GameObject(t.World, "UI_Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(3, 4, -20);
        var canvas = new GameObject(t.World, "UI_Canvas", rect: true).AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;
        t.Step();

        AssertCornersOnScreen(canvas, camera, 720, 1280);
        // The camera sits at z = −20 and looks along +z, so a plane 10 away lies at z = −10.
        Assert.Equal(-10f, canvas.Transform.Position.Z, 3);

        cameraObject.Transform.Position = new Vector3(-5, 0, 7);
        // Turning the camera as well as moving it shows that the canvas takes over the rotation
        // too; a plane that kept its old direction would miss the screen corners.
        cameraObject.Transform.EulerAnglesWorld = new Vector3(10, 30, 0);
        t.Step();
        AssertCornersOnScreen(canvas, camera, 720, 1280);
    }

    /// <summary>
    /// Projects the bottom left and top right corners, indices 0 and 2, back through the camera and
    /// expects pixels (0, 0) and (width, height). Z is the depth in front of the camera, so the
    /// fixed 10 must match the plane distance the caller has set.
    /// </summary>
    private static void AssertCornersOnScreen(Canvas canvas, Camera camera, int width, int height)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);
        var bl = camera.WorldToScreenPoint(corners[0]);
        var tr = camera.WorldToScreenPoint(corners[2]);
        Assert.Equal(0f, bl.X, 0.05f);
        Assert.Equal(0f, bl.Y, 0.05f);
        Assert.Equal(width, tr.X, 0.05f);
        Assert.Equal(height, tr.Y, 0.05f);
        Assert.Equal(10f, bl.Z, 0.01f);
    }

    [Fact]
    public void World_space_canvas_keeps_its_own_transform_and_size()
    {
        using var t = new TestWorld();
        var go = new GameObject(t.World, "PlayerCanvas", rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        go.RectTransform!.SizeDelta = new Vector2(200, 80);
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(0.01f);
        UiKit.ImageBox("label", go.Transform, 0, 0, 100, 40);
        t.Step();

        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.Equal(new Vector2(200, 80), go.RectTransform.Rect.Size);
        var list = canvas.DrawList;
        Assert.Equal(RenderMode.WorldSpace, list.RenderMode);
        // Vertices stay in canvas units; the list carries the canvas's own placement.
        Assert.Equal(-50f, list.Vertices[0].Position.X, 3);
        // Vertex 0 is the label's bottom left corner, (−50, −20) in canvas units. Scaled by 0.01
        // and moved by (1, 2, 3) it lands at (0.5, 1.8, 3).
        var world = Vector3.Transform(list.Vertices[0].Position, list.CanvasToWorld);
        Assert.Equal(0.5f, world.X, 4);
        Assert.Equal(1.8f, world.Y, 4);
        Assert.Equal(3f, world.Z, 4);
    }

    [Fact]
    public void Draw_list_follows_the_hierarchy_batches_by_texture_and_clips_under_masks()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var texture = new Texture2D("sheet", 4, 4);
        var sprite = new Sprite("s", texture, new RectangleF(0, 0, 4, 4), new Vector2(0.5f));
        var back = UiKit.ImageBox("back", canvas.Transform, 0, 0, 300, 300);
        var a = UiKit.ImageBox("a", back.Transform, -50, 0, 20, 20);
        a.Sprite = sprite;
        var b = UiKit.ImageBox("b", back.Transform, 50, 0, 20, 20);
        b.Sprite = sprite;
        var viewport = UiKit.Box("viewport", canvas.Transform, 0, -200, 100, 50);
        viewport.GameObject.AddComponent<RectMask2D>();
        // The mask spans y from −225 to −175. This box is wider than the mask and gets clipped;
        // the next one, centred 200 higher at y = 0, lies clear of it.
        UiKit.ImageBox("inside", viewport, 0, 0, 300, 20);
        UiKit.ImageBox("outside", viewport, 0, 200, 10, 10);
        t.Step();

        var commands = canvas.DrawList.Commands.ToArray();
        // A new command starts where the texture or the clip changes: the untextured back is one
        // quad of 6 indices, a and b merge through their shared texture into 12, and the masked
        // child comes last.
        Assert.Equal(3, commands.Length);
        Assert.Null(commands[0].Texture);
        Assert.Equal(6, commands[0].IndexCount);
        Assert.Same(texture, commands[1].Texture);
        Assert.Equal(12, commands[1].IndexCount);
        Assert.True(commands[2].HasClip);
        Assert.Equal(new RectangleF(-50, -225, 100, 50), commands[2].Clip);
        // The element wholly outside the mask is culled: one quad drawn under the clip.
        Assert.Equal(6, commands[2].IndexCount);
        Assert.Equal(new[] { "back", "a", "b", "inside" }, canvas.drawnGraphics.Select(g => g.Name));
    }

    [Fact]
    public void A_mask_can_hide_its_own_graphic_and_still_catch_the_pointer()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var view = UiKit.ImageBox("Scroll View", canvas.Transform, 0, 0, 100, 100);
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        UiKit.ImageBox("row", view.Transform, 0, 0, 300, 20);
        t.Step();

        // The four vertices are the row's quad; the hidden view adds none. The ray at (0, 40)
        // falls inside the 100 unit view but above the row, which ends at y = 10, so the hidden
        // graphic itself has to be the hit.
        Assert.Equal(4, canvas.DrawList.VertexCount);
        Assert.True(canvas.DrawList.Commands[0].HasClip);
        Assert.Same(view.GameObject, t.World.UI.Raycast(UiKit.Screen(0, 40)).GameObject);
    }

    [Fact]
    public void Opacity_groups_multiply_into_vertex_alpha_and_tint_multiplies_colour()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var outer = UiKit.Box("outer", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var innerBox = UiKit.Box("inner", outer.Transform, 0, 0, 100, 100);
        innerBox.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = innerBox.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);
        image.TintColor = new Color(0.5f, 1, 1, 1);
        t.Step();

        var v = canvas.DrawList.Vertices[0];
        // Alpha is 0.5 × 0.5 × 0.8 = 0.2, or 51 of 255; red is 1 × 0.5, or 127.5 rounded to 128.
        Assert.Equal(51, v.Color.A);
        Assert.Equal(128, v.Color.R);

        // At alpha 0 the graphics leave the draw list altogether instead of staying as invisible
        // quads.
        outer.Alpha = 0f;
        t.Step();
        Assert.Equal(0, canvas.DrawList.VertexCount);
    }

    [Fact]
    public void Overlay_canvases_sort_by_order_and_the_higher_one_is_drawn_later()
    {
        using var t = new TestWorld();
        var high = UiKit.Overlay(t, name: "high");
        high.SortingOrder = 5;
        var low = UiKit.Overlay(t, name: "low");
        var cam = new GameObject(t.World, "cam").AddComponent<Camera>();
        var camCanvas = new GameObject(t.World, "camCanvas", rect: true).AddComponent<Canvas>();
        camCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.WorldCamera = cam;
        camCanvas.SortingOrder = 100;
        t.Step();

        // The camera canvas comes first in spite of its order of 100, since overlays are drawn
        // after it whatever the numbers. Among the overlays, low keeps the default order and so
        // precedes high with 5.
        Assert.Equal(new[] { camCanvas, low, high }, t.World.UI.Canvases);
    }
}
