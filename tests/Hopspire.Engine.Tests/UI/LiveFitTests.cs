/*
 * Checks that a screen resize while the game runs reaches the very next drawn frame. Build sets up
 * a HUD with items on an overlay canvas and on a camera canvas, and steps once. The tests then
 * change the screen size, step, and call AssertFitted, which works out the expected pixels from
 * the screen size alone. Drawn supplies the actual ones from the draw list, so the comparison
 * covers what was really output and not just the layout rectangles.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class LiveFitTests
{
    private const float Margin = 20f;

    /// <summary>A HUD as the game lays one out: corner-anchored items, a stretched row laid out by a group, on an overlay and a camera canvas.</summary>
    private sealed class Hud
    {
        public required Canvas Overlay;
        public required Image Coins;
        public required Image Menu;
        public required Image[] Row;
        public required Canvas CameraCanvas;
        public required Camera Camera;
        public required Image Corner;
    }

    private static Hud Build(TestWorld t)
    {
        var overlay = UiKit.Overlay(t, 540, 960);
        overlay.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var coins = UiKit.Rect("Coins", overlay.Transform, new(0, 1), new(0, 1), new(0, 1), new(Margin, -Margin), new(200, 60)).GameObject.AddComponent<Image>();
        var menu = UiKit.Rect("Menu", overlay.Transform, new(1, 1), new(1, 1), new(1, 1), new(-Margin, -Margin), new(80, 80)).GameObject.AddComponent<Image>();
        // The anchors stretch the bar across the full width, so its size of −2 × Margin is
        // relative to the canvas: at 540 units it becomes 500 wide.
        var bar = UiKit.Rect("Bar", overlay.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, Margin), new(-2 * Margin, 100));
        var group = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        var row = new Image[3];
        for (var i = 0; i < row.Length; i++)
        {
            row[i] = UiKit.ImageBox($"Slot{i}", bar, 0, 0, 10, 10);
        }

        var camera = new GameObject(t.World, "UI_Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cameraCanvas = new GameObject(t.World, "Common_Canvas", rect: true).AddComponent<Canvas>();
        cameraCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        cameraCanvas.WorldCamera = camera;
        cameraCanvas.PlaneDistance = 5;
        cameraCanvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var corner = UiKit.Rect("Arrow", cameraCanvas.Transform, new(1, 0), new(1, 0), new(1, 0), new(-Margin, Margin), new(64, 64)).GameObject.AddComponent<Image>();
        t.Step();
        return new Hud { Overlay = overlay, Coins = coins, Menu = menu, Row = row, CameraCanvas = cameraCanvas, Camera = camera, Corner = corner };
    }

    /// <summary>Where a corner of a plain image lands on the screen, read from what its canvas drew last (one quad per image).</summary>
    private static Vector2 Drawn(Image image, int corner, Camera? camera)
    {
        // This indexing holds as long as the graphics on the canvas write exactly four vertices
        // each, in the order of drawnGraphics. A sliced or outlined image added to the HUD would
        // shift the vertices of those after it.
        var canvas = image.Canvas!;
        var at = canvas.drawnGraphics.IndexOf(image);
        Assert.True(at >= 0, $"{image.GameObject.Name} was not drawn.");
        var list = canvas.DrawList;
        var world = Vector3.Transform(list.Vertices[(4 * at) + corner].Position, list.CanvasToWorld);
        return RectTransformUtility.WorldToScreenPoint(camera, world);
    }

    private static void AssertFitted(Hud hud, int width, int height)
    {
        // The scaler keeps the whole 540 × 960 design visible, so the smaller ratio wins: 1280 ×
        // 720 gives min(2.37, 0.75) = 0.75 and a canvas about 1706.7 units wide.
        var s = Math.Min(width / 540f, height / 960f);
        // These follow the vertex order of a plain quad and are passed to Drawn as offsets into
        // it.
        const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
        AssertNear(new Vector2(Margin * s, height - (Margin * s)), Drawn(hud.Coins, TopLeft, null));
        AssertNear(new Vector2(width - (Margin * s), height - (Margin * s)), Drawn(hud.Menu, TopRight, null));

        // The row spans the bar, which spans the screen less its margins: three slots and two gaps.
        var slot = ((width / s) - (2 * Margin) - 20) / 3f;
        // In the 540 × 960 case a slot is (540 − 40 − 20) / 3 = 160 wide, and the slots start at
        // 20, 190 and 360.
        for (var i = 0; i < hud.Row.Length; i++)
        {
            Assert.Equal(slot, hud.Row[i].RectTransform.Rect.Width, 0.01f);
            AssertNear(new Vector2((Margin + (i * (slot + 10))) * s, Margin * s), Drawn(hud.Row[i], BottomLeft, null));
        }

        AssertNear(new Vector2(width - (Margin * s), Margin * s), Drawn(hud.Corner, BottomRight, hud.Camera));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, drawn at {actual}");
    }

    [Fact]
    public void A_resize_between_frames_refits_anchors_scalers_and_groups_in_the_next_drawn_frame()
    {
        using var t = new TestWorld();
        var hud = Build(t);
        t.Step(3);
        AssertFitted(hud, 540, 960);

        t.World.Screen.SetSize(1280, 720);
        t.Step();
        AssertFitted(hud, 1280, 720);

        // The idle frames let the landscape layout settle, so the way back also starts from a
        // canvas with nothing pending.
        t.Step(2);
        t.World.Screen.SetSize(540, 960);
        t.Step();
        AssertFitted(hud, 540, 960);
    }

    [Fact]
    public void The_resize_event_comes_once_per_change_after_the_canvases_fitted_and_what_it_moves_is_drawn_that_frame()
    {
        using var t = new TestWorld();
        var hud = Build(t);
        // A curtain panel the game places itself, just outside the right edge of the canvas.
        var curtain = UiKit.ImageBox("Curtain", hud.Overlay.Transform, 0, 0, 100, 100);
        var seen = new List<(int Width, float CanvasWidth)>();
        t.World.UI.ScreenResized += screen =>
        {
            var width = hud.Overlay.RectTransform.Rect.Width;
            seen.Add((screen.Width, width));
            // The position depends on the canvas width read inside the handler. Half the width
            // plus half the panel's 100 puts its left edge on the canvas's right edge.
            curtain.RectTransform.AnchoredPosition = new Vector2((width / 2f) + 50f, 0f);
        };
        t.Step(2);

        t.World.Screen.SetSize(1280, 720);
        t.Step();
        // Setting the same size again is not a change and must not raise the event a second time.
        t.World.Screen.SetSize(1280, 720);
        t.Step(2);

        var s = 720 / 960f;
        // One entry proves a single call, and its canvas width of 1280 / 0.75 ≈ 1706.7 proves that
        // the canvas had been fitted before the handler ran; an earlier call would have seen 540.
        Assert.Equal([(1280, 1280 / s)], seen);
        // The curtain's bottom left corner is on the right screen edge, 50 units or 37.5 pixels
        // below the middle, at (1280, 322.5). Finding it there shows that the handler's move was
        // laid out before drawing.
        AssertNear(new Vector2(1280, 360 - (50 * s)), Drawn(curtain, 0, null));
        AssertFitted(hud, 1280, 720);
    }
}
