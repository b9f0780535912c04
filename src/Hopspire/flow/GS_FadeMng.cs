/*
 * Covers and uncovers the screen by driving the CP_DrawStyle on its own object, and runs a loading
 * bar beside it. Starting a fade only sets the animation going; callers poll isFade until it
 * stops. For the bar, setBarCount stores a target and a step, and OnUpdate moves the shown count
 * towards it while the bar is active. Because startFadeOut also resets and hides the bar,
 * drawProgressBar has to come after it.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The full-screen overlay that covers the screen while scenes change: its in-animation covers, its out-animation
/// uncovers. It starts covered. It also carries a loading bar that counts smoothly towards a target.
/// </summary>
public sealed class GS_FadeMng : SingletonMono<GS_FadeMng>
{
    public enum E_TYPE
    {
        IN = 0,
        OUT = 1,
        MAX = 2,
    }

    public enum E_PHASE
    {
        WAIT = 0,
        FADE_IN = 1,
        FADE_OUT = 2,
        MAX = 3,
    }

    public const int BAR_MOVE_FRAME = 5;
    public const float BAR_WIDTH = 470.0f;
    public const float BAR_HEIGHT = 24.0f;
    public const int BAR_COUNT_MAX = 100;

    public GameObject? goBG;
    public GameObject? goProgressBar;
    public GameObject? goProgressGauge;
    public GameObject? goProgressText;

    public E_TYPE eFadeType = E_TYPE.OUT;
    public float fBarCount;
    public int nBarCountNext;
    public float fAddValue;

    private CP_DrawStyle? style;
    private CanvasGroup? group;

    /// <summary>
    /// Looked up on first use and then kept, so a fade may be requested before OnStart has run.
    /// </summary>
    private CP_DrawStyle Style => style ??= GetComponent<CP_DrawStyle>()!;

    protected override void OnStart()
    {
        eFadeType = E_TYPE.OUT;
        Style.draw();
    }

    public void startFadeOut()
    {
        eFadeType = E_TYPE.OUT;
        reset();
        Style.startActIn();
    }

    /// <summary>
    /// The names run opposite to the style's: fading the scene in means playing the overlay's
    /// out-animation.
    /// </summary>
    public void startFadeIn()
    {
        eFadeType = E_TYPE.IN;
        Style.startActOut();
    }

    public void drawFade()
    {
        eFadeType = E_TYPE.OUT;
        Style.draw();
    }

    public bool isFade() => Style.isDrawAnim();

    public E_TYPE getFadeType() => eFadeType;

    public void setFadeColor(float r, float g, float b, float a)
    {
        if (goBG?.GetComponent<Graphic>() is { } image)
        {
            image.Color = new Color(r, g, b, a);
        }
    }

    public void setAlpha(float fAlpha)
    {
        group ??= GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = fAlpha;
        }
    }

    public void setFadeAnimTime(float fAnimTime) => Style.setAnimTime(fAnimTime);

    public void drawProgressBar() => goProgressBar?.SetActive(true);

    public void hideProgressBar() => goProgressBar?.SetActive(false);

    public void setBarCount(int nCount)
    {
        // Without a bar the target stays as it was, so isLoadingMove does not report a move that
        // OnUpdate would never finish.
        if (goProgressBar is null)
        {
            return;
        }

        nBarCountNext = nCount;
        // The step is fixed here, per update and not per second: from 0 to 50 it is 10, reached in
        // five updates.
        fAddValue = (nCount - fBarCount) / BAR_MOVE_FRAME;
    }

    public float getBarCount() => fBarCount;

    /// <summary>
    /// Exact float comparison works because OnUpdate clamps the last step to the target itself.
    /// </summary>
    public bool isLoadingMove() => fBarCount != nBarCountNext;

    public bool isLoadComplete() => fBarCount == 100.0f;

    public void reset()
    {
        fBarCount = 0f;
        nBarCountNext = 0;
        if (goProgressBar is null)
        {
            return;
        }

        if (goProgressGauge?.RectTransform is { } gauge)
        {
            gauge.SizeDelta = new Vector2(BAR_WIDTH, BAR_HEIGHT);
            gauge.LocalScale = new Vector3(0f, 1f, 1f);
        }

        goProgressBar.SetActive(false);
        SetText(0);
    }

    protected override void OnUpdate()
    {
        if (goProgressBar is null || !goProgressBar.ActiveInHierarchy || !(fBarCount < nBarCountNext))
        {
            return;
        }

        // The inner minimum stops an overshoot of the target, the outer one keeps the gauge scale
        // at 1 or below.
        var value = MathF.Min(MathF.Min(nBarCountNext, fBarCount + fAddValue), BAR_COUNT_MAX);
        if (goProgressGauge is not null)
        {
            goProgressGauge.Transform.LocalScale = new Vector3(value / BAR_COUNT_MAX, 1f, 1f);
        }

        fBarCount = value;
        SetText((int)value);
    }

    private void SetText(int percent)
    {
        if (goProgressText?.GetComponent<Text>() is { } text)
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        }
    }
}
