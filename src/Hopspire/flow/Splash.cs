using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The start-up logos, one after the other: the fade overlay uncovers the first, the scene's own cover fades out and
/// in between logos, and the overlay covers the last before the main scene. A tap moves on.
/// </summary>
public sealed class Splash : SceneBase
{
    public enum E_PHASE
    {
        NONE = 0,
        SETUP = 1,
        FADE_IN = 2,
        FADE_IN_NEXT = 3,
        PLAY = 4,
        START_WAIT = 5,
        FADE_OUT_NEXT = 6,
        FADE_OUT = 7,
        MAX = 8,
    }

    public const float TIME_FADE_NORMAL = 1.0f;
    public const float TIME_FADE_FAST = 0.2f;
    public const float TIME_SPLASH_DRAW = 2.0f;

    public E_PHASE ePhase;
    public int nLogoIdx;

    /// <summary>The scene's own cover image.</summary>
    public Graphic? goFade;

    public List<GameObject> listSplashImage = new();
    public float fStartTime;
    public float fFadeTime = TIME_FADE_NORMAL;
    public Color colFade;

    private float Now => World.Time.Time;

    protected override void OnCreate()
    {
        setup(SceneObjectNames.Splash);
        ePhase = E_PHASE.SETUP;
        colFade = goFade?.Color ?? Color.White;
        nLogoIdx = 0;
    }

    protected override void OnUpdate()
    {
        switch (ePhase)
        {
            case E_PHASE.SETUP:
                fStartTime = Now;
                fFadeTime = TIME_FADE_NORMAL;
                ShowOnly(nLogoIdx);
                colFade = colFade.WithAlpha(0f);
                GS_FadeMng.getInstance?.startFadeIn();
                ePhase = E_PHASE.FADE_IN;
                break;
            case E_PHASE.FADE_IN:
                if (!IsOverlayMoving())
                {
                    fStartTime = Now;
                    ePhase = E_PHASE.PLAY;
                }

                break;
            case E_PHASE.FADE_IN_NEXT:
                _updateFadeInNext();
                break;
            case E_PHASE.PLAY:
                if (Now - fStartTime >= TIME_SPLASH_DRAW)
                {
                    Advance();
                }

                break;
            case E_PHASE.FADE_OUT_NEXT:
                _updateFadeOutNext();
                break;
            case E_PHASE.FADE_OUT:
                if (!IsOverlayMoving())
                {
                    ePhase = E_PHASE.NONE;
                    GameMain.getInstance.changeScene(GameMain.E_SCENE.MAIN);
                }

                break;
        }

        if (goFade is not null)
        {
            goFade.Color = colFade;
        }
    }

    /// <summary>The full-screen tap area: moves on while a logo is shown, and hurries the own cover while leaving.</summary>
    public void onClick(GameObject? go)
    {
        switch (ePhase)
        {
            case E_PHASE.FADE_IN:
            case E_PHASE.PLAY:
                Advance();
                break;
            case E_PHASE.FADE_OUT:
                fFadeTime = TIME_FADE_FAST;
                break;
        }
    }

    private void Advance()
    {
        nLogoIdx++;
        if (nLogoIdx < listSplashImage.Count)
        {
            fFadeTime = TIME_FADE_NORMAL;
            fStartTime = Now;
            ePhase = E_PHASE.FADE_OUT_NEXT;
            return;
        }

        GS_FadeMng.getInstance?.startFadeOut();
        ePhase = E_PHASE.FADE_OUT;
    }

    /// <summary>The own cover closes over the current logo; closed, the next logo is put behind it and it opens again.</summary>
    private void _updateFadeOutNext()
    {
        var t = Fraction();
        colFade = colFade.WithAlpha(t);
        if (t < 1f)
        {
            return;
        }

        ShowOnly(nLogoIdx);
        fStartTime = Now;
        ePhase = E_PHASE.FADE_IN_NEXT;
    }

    private void _updateFadeInNext()
    {
        var t = Fraction();
        colFade = colFade.WithAlpha(1f - t);
        if (t < 1f)
        {
            return;
        }

        fStartTime = Now;
        ePhase = E_PHASE.PLAY;
    }

    private float Fraction() => fFadeTime <= 0f ? 1f : MathF.Min(1f, (Now - fStartTime) / fFadeTime);

    private void ShowOnly(int index)
    {
        for (var i = 0; i < listSplashImage.Count; i++)
        {
            listSplashImage[i].SetActive(i == index);
        }
    }

    private static bool IsOverlayMoving() => GS_FadeMng.getInstance?.isFade() ?? false;
}
