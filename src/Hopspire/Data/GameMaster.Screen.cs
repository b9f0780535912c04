using System.Numerics;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Data;

/// <summary>
/// Fitting cameras and UI layouts to the screen's aspect ratio r = height ÷ width: screens wider than the minimum
/// aspect get a centred strip, screens taller than the maximum a shortened layout.
/// </summary>
public static partial class GameMaster
{
    public const string LayoutName = "Layout";

    public static void ResizeCamera(Camera cam)
    {
        var r = cam.World.Screen.Aspect;
        if (r < GameConstants.ScreenSizeAspectMin)
        {
            var q = r / GameConstants.ScreenSizeAspectMin;
            cam.Rect = new RectangleF(0.5f - (q / 2f), 0f, q, 1f);
        }
        else if (r > GameConstants.ScreenSizeAspectMax)
        {
            cam.Rect = new RectangleF(0f, 0f, 1f, 1f);
        }
    }

    public static void ResizeCanvas(GameObject canvas) => ResizeLayout(canvas, GameConstants.ScreenSizeAspectMax);

    /// <summary>As <see cref="ResizeCanvas"/>, shortening tall screens to the design aspect.</summary>
    public static void ResizeCanvasBase(GameObject canvas) => ResizeLayout(canvas, GameConstants.ScreenSizeAspect);

    private static void ResizeLayout(GameObject canvasObject, float tallLimit)
    {
        if (canvasObject.RectTransform is not { } canvas || canvasObject.Transform.Find(LayoutName) is not RectTransform layout)
        {
            return;
        }

        // The canvas takes the screen's size when the UI is placed; place it now so the size is current.
        canvasObject.World.UI.UpdateLayout();
        var (w, h) = (canvas.Rect.Width, canvas.Rect.Height);
        var r = canvasObject.World.Screen.Aspect;
        if (r < GameConstants.ScreenSizeAspectMin)
        {
            layout.SizeDelta = new Vector2((w * r / GameConstants.ScreenSizeAspectMin) - w, layout.SizeDelta.Y);
        }
        else if (r > tallLimit)
        {
            layout.SizeDelta = new Vector2(layout.SizeDelta.X, (h * tallLimit / r) - h);
        }
    }

    public static void ResizeTransformFullScreen(GameObject go, GameObject canvasObject)
    {
        if (go.RectTransform is not { } rt || canvasObject.RectTransform is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(0.5f);
        rt.SetLayout(centre, centre, centre, Vector2.Zero, canvas.Rect.Size);
    }

    /// <summary>Full canvas height, the width scaled with it from the design height, centred on the world origin.</summary>
    public static void ResizeTransformFullScreenPreserveAspect(GameObject go, GameObject canvasObject)
    {
        if (go.RectTransform is not { } rt || canvasObject.RectTransform is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(0.5f);
        var height = canvas.Rect.Height;
        rt.SetLayout(centre, centre, centre, Vector2.Zero, new Vector2(height / GameConstants.ScreenSizeHeight * rt.Rect.Width, height));
        go.Transform.Position = Vector3.Zero;
    }
}
