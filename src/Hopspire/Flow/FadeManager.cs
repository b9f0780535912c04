/*
 * Covers and uncovers the screen by driving the DrawStyle on its own object, and animates a
 * loading bar. Fade names describe the scene, so they run opposite to the overlay's animation:
 * fading out plays its act-in, fading in its act-out. For the bar, SetBarCount fixes a target and
 * a step, and OnUpdate advances the count, gauge and text while the bar is active. StartFadeOut
 * resets and hides the bar, so DrawProgressBar and SetBarCount have to come after it.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.UI;

namespace Hopspire.Flow;

/// <summary>
/// The full-screen overlay that covers the screen while scenes change: its in-animation covers, its out-animation
/// uncovers. It starts covered. It also carries a loading bar that counts smoothly towards a target.
/// </summary>
public sealed class FadeManager : SceneSingleton
{
    public enum FadeDirection
    {
        In = 0,
        Out = 1,
        Max = 2,
    }

    public enum Phase
    {
        Wait = 0,
        FadeIn = 1,
        FadeOut = 2,
        Max = 3,
    }

    public const int BarMoveFrame = 5;
    public const float BarWidth = 470.0f;
    public const float BarHeight = 24.0f;
    public const int BarCountMax = 100;

    public GameObject? Background { get; set; }
    public GameObject? ProgressBar { get; set; }
    public GameObject? ProgressGauge { get; set; }
    public GameObject? ProgressText { get; set; }

    /// <summary>
    /// Direction last requested; it changes when a fade starts, not when its animation ends, which
    /// IsFade tracks.
    /// </summary>
    public FadeDirection FadeType { get; set; } = FadeDirection.Out;
    public float BarCount { get; set; }
    public int BarCountNext { get; set; }
    public float AddValue { get; set; }

    private DrawStyle? _style;
    private CanvasGroup? _group;

    /// <summary>
    /// Looked up on first use and then kept, so fades can be requested before OnStart has run.
    /// </summary>
    private DrawStyle Style => _style ??= GetComponent<DrawStyle>()!;

    protected override void OnStart()
    {
        FadeType = FadeDirection.Out;
        Style.Draw();
    }

    public void StartFadeOut()
    {
        FadeType = FadeDirection.Out;
        Reset();
        Style.StartActIn();
    }

    public void StartFadeIn()
    {
        FadeType = FadeDirection.In;
        Style.StartActOut();
    }

    /// <summary>Uncovers the screen at once.</summary>
    public void HideFade()
    {
        FadeType = FadeDirection.In;
        Style.Hide();
    }

    public void DrawFade()
    {
        FadeType = FadeDirection.Out;
        Style.Draw();
    }

    public bool IsFade() => Style.IsDrawAnimation();

    public FadeDirection GetFadeType() => FadeType;

    public void SetFadeColor(float r, float g, float b, float a)
    {
        if (Background?.GetComponent<Graphic>() is { } image)
        {
            image.Color = new Color(r, g, b, a);
        }
    }

    public void SetAlpha(float alpha)
    {
        _group ??= GetComponent<CanvasGroup>();
        if (_group is not null)
        {
            _group.Alpha = alpha;
        }
    }

    public void SetFadeAnimationTime(float animationTime) => Style.SetAnimationTime(animationTime);

    public void DrawProgressBar() => ProgressBar?.SetActive(true);

    public void HideProgressBar() => ProgressBar?.SetActive(false);

    /// <summary>
    /// Spreads the remaining distance over BarMoveFrame updates: from 0 to 50 the step is 10;
    /// retargeted to 100 at count 20, it becomes 16. Without a bar the call is ignored, since
    /// OnUpdate would never close the gap that IsLoadingMove reports.
    /// </summary>
    public void SetBarCount(int count)
    {
        if (ProgressBar is null)
        {
            return;
        }

        BarCountNext = count;
        AddValue = (count - BarCount) / BarMoveFrame;
    }

    public float GetBarCount() => BarCount;

    public bool IsLoadingMove() => BarCount != BarCountNext;

    public bool IsLoadComplete() => BarCount == 100.0f;

    /// <summary>
    /// Clears the counts even when there is no bar.
    /// </summary>
    public void Reset()
    {
        BarCount = 0f;
        BarCountNext = 0;
        if (ProgressBar is null)
        {
            return;
        }

        if (ProgressGauge?.RectTransform is { } gauge)
        {
            gauge.SizeDelta = new Vector2(BarWidth, BarHeight);
            gauge.LocalScale = new Vector3(0f, 1f, 1f);
        }

        ProgressBar.SetActive(false);
        SetText(0);
    }

    protected override void OnUpdate()
    {
        // The bar only moves upwards, and an inactive bar holds its count.
        if (ProgressBar is null || !ProgressBar.ActiveInHierarchy || !(BarCount < BarCountNext))
        {
            return;
        }

        // Capping at the target makes the count land on it exactly, which the equality tests in
        // IsLoadingMove and IsLoadComplete rely on.
        var value = MathF.Min(MathF.Min(BarCountNext, BarCount + AddValue), BarCountMax);
        if (ProgressGauge is not null)
        {
            ProgressGauge.Transform.LocalScale = new Vector3(value / BarCountMax, 1f, 1f);
        }

        BarCount = value;
        // The cast drops the fraction: a count of 19.8 shows as "19%".
        SetText((int)value);
    }

    private void SetText(int percent)
    {
        if (ProgressText?.GetComponent<Text>() is { } text)
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        }
    }
}
