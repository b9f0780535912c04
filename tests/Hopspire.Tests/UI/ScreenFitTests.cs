/*
 * Checks how GameMaster fits the camera, the layout and full-screen images to screens of different
 * shapes. The tests set a screen size or use the rig's 640 × 1136, call one resize method, and
 * compare the resulting rectangle with values worked out from the aspect limits.
 */
using System.Numerics;
using Hopspire.Data;
using Hopspire.Engine;

namespace Hopspire.Tests.UI;

public class ScreenFitTests
{
    /// <summary>
    /// The strip is at most 3:4 of the height. At 1024 × 768 that is 576 pixels, 576 / 1024 =
    /// 0.5625 of the width, leaving (1 - 0.5625) / 2 = 0.21875 on either side. Screens of 3:4 or
    /// narrower use the full width.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0.21875f, 0.5625f)]
    [InlineData(1280, 1280, 0.125f, 0.75f)]
    [InlineData(768, 1024, 0f, 1f)]
    [InlineData(640, 1136, 0f, 1f)]
    [InlineData(900, 2100, 0f, 1f)]
    public void The_camera_keeps_a_centred_strip_on_wide_screens(int width, int height, float x, float w)
    {
        using var rig = new UiRig(overlays: false);
        rig.World.Screen.SetSize(width, height);
        var camera = new GameObject(rig.World, "3D_Camera").AddComponent<Camera>();
        GameMaster.ResizeCamera(camera);
        Assert.Equal(x, camera.Rect.X, 1e-4f);
        Assert.Equal(w, camera.Rect.Width, 1e-4f);
    }

    /// <summary>Layout size on screens from 4:3 to 9:21: narrowed to 3:4 when wider, shortened to the limit when taller.</summary>
    [Theory]
    [InlineData(1024, 768, false, 768f * 0.75f, 768f)]
    [InlineData(720, 1280, false, 720f, 1280f)]
    [InlineData(900, 2100, false, 900f, 900f * 2.3f)]
    [InlineData(900, 2100, true, 900f, 900f * 1.775f)]
    [InlineData(900, 1800, true, 900f, 900f * 1.775f)]
    public void The_layout_is_fitted_between_the_aspect_limits(int width, int height, bool designLimit, float expectedW, float expectedH)
    {
        using var rig = new UiRig(overlays: false);
        rig.World.Screen.SetSize(width, height);
        var canvas = rig.Canvas;
        var layout = new GameObject(GameMaster.LayoutName, canvas.Transform, rect: true).RectTransform!;
        layout.Stretch();
        // The two methods differ in their height limit: 1.775 times the width here, 2.3 times in
        // the other. On 900 pixels that is 1597.5 against 2070.
        if (designLimit)
        {
            GameMaster.ResizeCanvasBase(canvas);
        }
        else
        {
            GameMaster.ResizeCanvas(canvas);
        }

        // Pixels per canvas unit, which turns the layout's size back into screen pixels for the
        // comparison.
        var scale = width / canvas.RectTransform!.Rect.Width;
        Assert.Equal(expectedW, layout.Rect.Width * scale, 0);
        Assert.Equal(expectedH, layout.Rect.Height * scale, 0);
    }

    [Fact]
    public void A_full_screen_transform_takes_the_canvas_size_and_the_aspect_form_scales_the_width_with_the_height()
    {
        using var rig = new UiRig(overlays: false);
        var image = rig.Element("BG", new Vector2(30f, 40f), new Vector2(320f, 100f));
        GameMaster.ResizeTransformFullScreen(image.GameObject, rig.Canvas);
        Assert.Equal(rig.Canvas.RectTransform!.Rect.Size, image.Rect.Size);
        Assert.Equal(Vector2.Zero, image.AnchoredPosition);

        // The previous call overwrote the size, so the 320 width has to be restored before the
        // next one scales it. The old height plays no part: the result is 320 * h / 1136 wide and
        // h high.
        image.SizeDelta = new Vector2(320f, 100f);
        GameMaster.ResizeTransformFullScreenPreserveAspect(image.GameObject, rig.Canvas);
        var h = rig.Canvas.RectTransform.Rect.Height;
        Assert.Equal(new Vector2(h / 1136f * 320f, h), image.Rect.Size);
    }
}
