/*
 * Runs the start-up logos as a state machine advanced by OnUpdate. Two covers are involved: the
 * FadeManager overlay handles the first entrance and the final exit, while FadeObject hides the
 * swap between logos. StartTime is shared by the logo timer and the cover fades, so it is reset at
 * each change into a timed phase. Advance picks the next logo or the exit, and is reached from the
 * Play timer or from a tap.
 */
using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.Flow;

/// <summary>
/// The start-up logos, one after the other: the fade overlay uncovers the first, the scene's own cover fades out and
/// in between logos, and the overlay covers the last before the main scene. A tap moves on.
/// </summary>
public sealed class SplashScene : SceneBase
{
    public enum Phase
    {
        None = 0,
        Setup = 1,
        FadeIn = 2,
        FadeInNext = 3,
        Play = 4,
        StartWait = 5,
        FadeOutNext = 6,
        FadeOut = 7,
        Max = 8,
    }

    public const float TimeFadeNormal = 1.0f;
    public const float TimeFadeFast = 0.2f;
    public const float TimeSplashDraw = 2.0f;

    public Phase CurrentPhase { get; set; }
    public int LogoIndex { get; set; }

    /// <summary>The scene's own cover image.</summary>
    public Graphic? FadeObject { get; set; }

    public List<GameObject> SplashImages { get; set; } = new();
    public float StartTime { get; set; }
    public float FadeTime { get; set; } = TimeFadeNormal;
    public Color FadeColor { get; set; }

    private float Now => World.Time.Time;

    protected override void OnCreate()
    {
        Setup(SceneObjectNames.Splash);
        CurrentPhase = Phase.Setup;
        // Keeps the cover's own tint; from here on the phases change only the alpha, and OnUpdate
        // writes the result back to the image.
        FadeColor = FadeObject?.Color ?? Color.White;
        LogoIndex = 0;
    }

    protected override void OnUpdate()
    {
        switch (CurrentPhase)
        {
            case Phase.Setup:
                StartTime = Now;
                FadeTime = TimeFadeNormal;
                ShowOnly(LogoIndex);
                // The own cover starts transparent because the overlay does the first reveal.
                FadeColor = FadeColor.WithAlpha(0f);
                World.Require<FadeManager>().StartFadeIn();
                CurrentPhase = Phase.FadeIn;
                break;
            case Phase.FadeIn:
                if (!IsOverlayMoving())
                {
                    StartTime = Now;
                    CurrentPhase = Phase.Play;
                }

                break;
            case Phase.FadeInNext:
                UpdateFadeInNext();
                break;
            case Phase.Play:
                if (Now - StartTime >= TimeSplashDraw)
                {
                    Advance();
                }

                break;
            case Phase.FadeOutNext:
                UpdateFadeOutNext();
                break;
            case Phase.FadeOut:
                if (!IsOverlayMoving())
                {
                    // None has no case in the switch, so the scene change is requested once and
                    // later updates do nothing here.
                    CurrentPhase = Phase.None;
                    World.Get<GameMain>().ChangeScene(GameMain.SceneId.Main);
                }

                break;
        }

        if (FadeObject is not null)
        {
            FadeObject.Color = FadeColor;
        }
    }

    /// <summary>The full-screen tap area: moves on while a logo is shown, and hurries the own cover while leaving.</summary>
    public void OnClick(GameObject? go)
    {
        // Taps during FadeOutNext and FadeInNext are ignored, so a swap in progress cannot skip a
        // logo or restart its timer.
        switch (CurrentPhase)
        {
            case Phase.FadeIn:
            case Phase.Play:
                Advance();
                break;
            case Phase.FadeOut:
                FadeTime = TimeFadeFast;
                break;
        }
    }

    private void Advance()
    {
        // With three images the index goes 0, 1, 2, and the step to 3 equals Count and leaves. An
        // empty list leaves on the first call.
        LogoIndex++;
        if (LogoIndex < SplashImages.Count)
        {
            FadeTime = TimeFadeNormal;
            StartTime = Now;
            CurrentPhase = Phase.FadeOutNext;
            return;
        }

        World.Require<FadeManager>().StartFadeOut();
        CurrentPhase = Phase.FadeOut;
    }

    /// <summary>The own cover closes over the current logo; closed, the next logo is put behind it and it opens again.</summary>
    private void UpdateFadeOutNext()
    {
        var t = Fraction();
        FadeColor = FadeColor.WithAlpha(t);
        if (t < 1f)
        {
            return;
        }

        // Swapped only at full cover, so the change of logo is not seen.
        ShowOnly(LogoIndex);
        StartTime = Now;
        CurrentPhase = Phase.FadeInNext;
    }

    private void UpdateFadeInNext()
    {
        var t = Fraction();
        FadeColor = FadeColor.WithAlpha(1f - t);
        if (t < 1f)
        {
            return;
        }

        StartTime = Now;
        CurrentPhase = Phase.Play;
    }

    /// <summary>
    /// Progress of the own cover from 0 to 1: 0.25 s into a 1 s fade gives 0.25, and late frames
    /// are capped at 1. A zero or negative FadeTime counts as finished, which avoids the division.
    /// </summary>
    private float Fraction() => FadeTime <= 0f ? 1f : MathF.Min(1f, (Now - StartTime) / FadeTime);

    private void ShowOnly(int index)
    {
        for (var i = 0; i < SplashImages.Count; i++)
        {
            SplashImages[i].SetActive(i == index);
        }
    }

    private bool IsOverlayMoving() => World.Require<FadeManager>().IsFade();
}
