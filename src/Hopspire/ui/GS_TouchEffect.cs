using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>A star burst, "TapStar", wherever the screen is pressed, over the whole UI.</summary>
public sealed class GS_TouchEffect : SingletonMono<GS_TouchEffect>
{
    public const string KEY_NAME = "TapStar";
    public const float DESTROY_TIME = 1f;

    public GameObject? goCommonCanvas;
    public GameObject? objStar;
    public Vector2 vecStarPos;
    public Vector2 vecCanvasSize;
    public Vector2 vecScreenRatio;
    public bool bEnablePlay;

    private int measuredScreen = -1;

    protected override void OnStart()
    {
        bEnablePlay = true;
        Measure();
    }

    /// <summary>Canvas units per screen pixel; measured again when the window changes size.</summary>
    private void Measure()
    {
        var screen = World.Screen;
        measuredScreen = screen.Version;
        var size = World.Find(CP_DrawStyle.CANVAS_NAME)?.RectTransform?.Rect.Size ?? Vector2.Zero;
        vecScreenRatio = new Vector2(size.X / Math.Max(1, screen.Width), size.Y / Math.Max(1, screen.Height));
        vecCanvasSize = size / 2f;
    }

    public void playEffect()
    {
        if (!bEnablePlay || objStar is null || goCommonCanvas is null)
        {
            return;
        }

        if (measuredScreen != World.Screen.Version)
        {
            Measure();
        }

        var pointer = World.Input.PointerPosition;
        vecStarPos = new Vector2((pointer.X * vecScreenRatio.X) - vecCanvasSize.X, (pointer.Y * vecScreenRatio.Y) - vecCanvasSize.Y);
        var star = World.Instantiate(objStar, goCommonCanvas.Transform);
        star.Name = KEY_NAME;
        if (star.RectTransform is { } rt)
        {
            rt.AnchoredPosition = vecStarPos;
        }

        star.Transform.LocalScale = Vector3.One;
        star.GetComponentInChildren<UIParticleSystem>()?.Play();
        World.Destroy(star, DESTROY_TIME);
    }

    public void setEnable(bool isEnable) => bEnablePlay = isEnable;

    public void setActhive(bool isActhive) => goCommonCanvas?.SetActive(isActhive);
}
