/*
 * Drives two panel animators from one shared request. eType holds the side last asked for and
 * flips at once, while ePhase tells how far the movement is: a request sets ANIM_WAIT, OnUpdate
 * moves on to ANIM and returns to WAIT when the animation has run out. To know that the curtain is
 * fully shut, check isClose together with isWait.
 */
using Hopspire.Engine;

namespace Hopspire;

/// <summary>The two-panel curtain in front of the stage: closed at game over, opened when a page comes in.</summary>
public sealed class PT_Curtain : SingletonMono<PT_Curtain>
{
    public const string TRIGGER_OPEN = "open";
    public const string TRIGGER_CLOSE = "close";

    public enum E_TYPE
    {
        OPEN = 0,
        CLOSE = 1,
        MAX = 2,
    }

    public enum E_PHASE
    {
        WAIT = 0,
        ANIM_WAIT = 1,
        ANIM = 2,
        MAX = 3,
    }

    public Animator? animCurtainL { get; set; }

    public Animator? animCurtainR { get; set; }

    /// <summary>Hidden when an opening animation completes.</summary>
    public GameObject? goFilter { get; set; }

    public E_TYPE eType { get; private set; }

    public E_PHASE ePhase { get; private set; }

    protected override void OnStart()
    {
        // Starting as OPEN makes a first open call do nothing; the panels come into view only with
        // a close.
        eType = E_TYPE.OPEN;
        ePhase = E_PHASE.WAIT;
        HidePanels();
    }

    /// <summary>Parted panels wait out of sight; a window wider than the portrait stage would otherwise show them.</summary>
    private void HidePanels()
    {
        animCurtainL?.GameObject.SetActive(false);
        animCurtainR?.GameObject.SetActive(false);
    }

    public void open()
    {
        if (eType == E_TYPE.OPEN)
        {
            return;
        }

        Play(TRIGGER_OPEN);
        eType = E_TYPE.OPEN;
    }

    public void close()
    {
        if (eType == E_TYPE.CLOSE)
        {
            return;
        }

        Play(TRIGGER_CLOSE);
        eType = E_TYPE.CLOSE;
    }

    public void act()
    {
        if (eType == E_TYPE.CLOSE)
        {
            open();
        }
        else
        {
            close();
        }
    }

    public bool isWait() => ePhase == E_PHASE.WAIT;

    public bool isClose() => eType == E_TYPE.CLOSE;

    private void Play(string trigger)
    {
        foreach (var panel in (ReadOnlySpan<Animator?>)[animCurtainL, animCurtainR])
        {
            if (panel is not null)
            {
                // The panel may have been hidden after the last opening, so it is shown before it
                // is triggered.
                panel.GameObject.SetActive(true);
                panel.SetTrigger(trigger);
            }
        }

        ePhase = E_PHASE.ANIM_WAIT;
    }

    protected override void OnUpdate()
    {
        switch (ePhase)
        {
            // One update is let pass, since the animator may still report its previous, finished
            // state, whose time of 1 or more would end the phase at once.
            case E_PHASE.ANIM_WAIT:
                ePhase = E_PHASE.ANIM;
                break;
            // The right panel is timed for both; without it the phase ends here. After a close the
            // panels stay in view.
            case E_PHASE.ANIM when animCurtainR is null || animCurtainR.GetCurrentStateInfo(0).NormalizedTime >= 1f:
                if (eType == E_TYPE.OPEN)
                {
                    goFilter?.SetActive(false);
                    HidePanels();
                }

                ePhase = E_PHASE.WAIT;
                break;
        }
    }
}
