/*
 * Drives two panel animators as one curtain. Open and Close trigger both panels and record the
 * direction in Type, then OnUpdate follows the motion through CurrentPhase until it returns to
 * Wait. Act toggles between the two directions.
 */
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>The two-panel curtain in front of the stage: closed at game over, opened when a page comes in.</summary>
public sealed class Curtain : SceneSingleton
{
    public const string TriggerOpen = "open";
    public const string TriggerClose = "close";

    public enum CurtainMove
    {
        Open = 0,
        Close = 1,
        Max = 2,
    }

    public enum Phase
    {
        Wait = 0,
        AnimationWait = 1,
        Animation = 2,
        Max = 3,
    }

    public Animator? AnimationCurtainL { get; set; }

    public Animator? AnimationCurtainR { get; set; }

    /// <summary>Hidden when an opening animation completes.</summary>
    public GameObject? Filter { get; set; }

    /// <summary>
    /// The direction last requested, not the finished state: it changes as soon as a motion starts.
    /// Check IsWait together with IsClose to know that the curtain is fully shut.
    /// </summary>
    public CurtainMove Type { get; private set; }

    public Phase CurrentPhase { get; private set; }

    protected override void OnStart()
    {
        Type = CurtainMove.Open;
        CurrentPhase = Phase.Wait;
        HidePanels();
    }

    /// <summary>Parted panels wait out of sight; a window wider than the portrait stage would otherwise show them.</summary>
    private void HidePanels()
    {
        AnimationCurtainL?.GameObject.SetActive(false);
        AnimationCurtainR?.GameObject.SetActive(false);
    }

    public void Open()
    {
        // A repeated request in the same direction is ignored, but the opposite one is accepted
        // even in mid-motion and restarts the wait.
        if (Type == CurtainMove.Open)
        {
            return;
        }

        Play(TriggerOpen);
        Type = CurtainMove.Open;
    }

    public void Close()
    {
        if (Type == CurtainMove.Close)
        {
            return;
        }

        Play(TriggerClose);
        Type = CurtainMove.Close;
    }

    public void Act()
    {
        if (Type == CurtainMove.Close)
        {
            Open();
        }
        else
        {
            Close();
        }
    }

    public bool IsWait() => CurrentPhase == Phase.Wait;

    public bool IsClose() => Type == CurtainMove.Close;

    private void Play(string trigger)
    {
        foreach (var panel in (ReadOnlySpan<Animator?>)[AnimationCurtainL, AnimationCurtainR])
        {
            if (panel is not null)
            {
                // Activated before the trigger is set, since HidePanels leaves the panels inactive
                // after an opening.
                panel.GameObject.SetActive(true);
                panel.SetTrigger(trigger);
            }
        }

        CurrentPhase = Phase.AnimationWait;
    }

    protected override void OnUpdate()
    {
        switch (CurrentPhase)
        {
            case Phase.AnimationWait:
                // Lets one update pass before progress is read, so the animator can leave its
                // previous state, whose time may already be 1 or more.
                CurrentPhase = Phase.Animation;
                break;
            // The right panel alone decides the end for both; 1 means one full pass of its state.
            // Without a right panel the motion counts as finished at once.
            case Phase.Animation when AnimationCurtainR is null || AnimationCurtainR.GetCurrentStateInfo(0).NormalizedTime >= 1f:
                // After a closing the panels stay active, as they must keep covering the stage.
                if (Type == CurtainMove.Open)
                {
                    Filter?.SetActive(false);
                    HidePanels();
                }

                CurrentPhase = Phase.Wait;
                break;
        }
    }
}
