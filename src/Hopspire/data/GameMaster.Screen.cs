using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// Fitting cameras and UI layouts to the screen's aspect ratio r = height ÷ width: screens wider than the minimum
/// aspect get a centred strip, screens taller than the maximum a shortened layout.
/// </summary>
public static partial class GameMaster
{
    public const string LAYOUT_NAME = "Layout";

    public static void resizeCam(Camera cam)
    {
        var r = cam.World.Screen.Aspect;
        if (r < GameDef.SCREEN_SIZE_ASPECT_MIN)
        {
            var q = r / GameDef.SCREEN_SIZE_ASPECT_MIN;
            cam.Rect = new RectangleF(0.5f - (q / 2f), 0f, q, 1f);
        }
        else if (r > GameDef.SCREEN_SIZE_ASPECT_MAX)
        {
            cam.Rect = new RectangleF(0f, 0f, 1f, 1f);
        }
    }

    public static void resizeCanvas(GameObject goCanvas) => ResizeLayout(goCanvas, GameDef.SCREEN_SIZE_ASPECT_MAX);

    /// <summary>As <see cref="resizeCanvas"/>, shortening tall screens to the design aspect.</summary>
    public static void resizeCanvas_base(GameObject goCanvas) => ResizeLayout(goCanvas, GameDef.SCREEN_SIZE_ASPECT);

    private static void ResizeLayout(GameObject goCanvas, float tallLimit)
    {
        if (goCanvas.RectTransform is not { } canvas || goCanvas.Transform.Find(LAYOUT_NAME) is not RectTransform layout)
        {
            return;
        }

        // The canvas takes the screen's size when the UI is placed; place it now so the size is current.
        goCanvas.World.UI.UpdateLayout();
        var (w, h) = (canvas.Rect.Width, canvas.Rect.Height);
        var r = goCanvas.World.Screen.Aspect;
        if (r < GameDef.SCREEN_SIZE_ASPECT_MIN)
        {
            layout.SizeDelta = new Vector2((w * r / GameDef.SCREEN_SIZE_ASPECT_MIN) - w, layout.SizeDelta.Y);
        }
        else if (r > tallLimit)
        {
            layout.SizeDelta = new Vector2(layout.SizeDelta.X, (h * tallLimit / r) - h);
        }
    }

    public static void resizeTransform_fullScreen(GameObject go, GameObject goCanvas)
    {
        if (go.RectTransform is not { } rt || goCanvas.RectTransform is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(0.5f);
        rt.SetLayout(centre, centre, centre, Vector2.Zero, canvas.Rect.Size);
    }

    /// <summary>Full canvas height, the width scaled with it from the design height, centred on the world origin.</summary>
    public static void resizeTransform_fullScreen_PreserveAspect(GameObject go, GameObject goCanvas)
    {
        if (go.RectTransform is not { } rt || goCanvas.RectTransform is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(0.5f);
        var height = canvas.Rect.Height;
        rt.SetLayout(centre, centre, centre, Vector2.Zero, new Vector2(height / GameDef.SCREEN_SIZE_HEIGHT * rt.Rect.Width, height));
        go.Transform.Position = Vector3.Zero;
    }
}
