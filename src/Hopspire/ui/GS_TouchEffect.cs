using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// A star burst, "TapStar", wherever the screen is pressed, over the whole UI. The bursts come from a ring made up
/// front, so tapping allocates nothing; a burst is put away after <see cref="DESTROY_TIME"/>, and when more taps come
/// within that time than the ring holds, the oldest burst is taken again.
/// </summary>
public sealed class GS_TouchEffect : SingletonMono<GS_TouchEffect>
{
    public const string KEY_NAME = "TapStar";
    public const float DESTROY_TIME = 1f;
    public const int STAR_COUNT = 8;

    public GameObject? goCommonCanvas;
    public GameObject? objStar;
    public Vector2 vecStarPos;
    public Vector2 vecCanvasSize;
    public Vector2 vecScreenRatio;
    public bool bEnablePlay;

    private int measuredScreen = -1;
    private readonly GameObject?[] stars = new GameObject?[STAR_COUNT];
    private readonly float[] putAwayAt = new float[STAR_COUNT];
    private int nextStar;

    protected override void OnStart()
    {
        bEnablePlay = true;
        Measure();
        if (objStar is null || goCommonCanvas is null)
        {
            return;
        }

        for (var i = 0; i < STAR_COUNT; i++)
        {
            var star = World.Instantiate(objStar, goCommonCanvas.Transform);
            star.Name = KEY_NAME;
            star.Transform.LocalScale = Vector3.One;
            star.SetActive(false);
            stars[i] = star;
        }
    }

    protected override void OnUpdate()
    {
        var now = World.Time.Time;
        for (var i = 0; i < STAR_COUNT; i++)
        {
            if (stars[i] is { ActiveSelf: true } star && now >= putAwayAt[i])
            {
                star.SetActive(false);
            }
        }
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
        var index = nextStar;
        nextStar = (nextStar + 1) % STAR_COUNT;
        if (stars[index] is not { IsDestroyed: false } star)
        {
            return;
        }

        if (star.RectTransform is { } rt)
        {
            rt.AnchoredPosition = vecStarPos;
        }

        star.SetActive(true);
        star.Transform.SetAsLastSibling();
        // A star taken again mid-burst starts afresh rather than dragging its old sparks to the new place.
        if (star.GetComponentInChildren<UIParticleSystem>() is { } sparks)
        {
            sparks.Clear();
            sparks.Play();
        }

        putAwayAt[index] = World.Time.Time + DESTROY_TIME;
    }

    public void setEnable(bool isEnable) => bEnablePlay = isEnable;

    public void setActhive(bool isActhive) => goCommonCanvas?.SetActive(isActhive);
}
