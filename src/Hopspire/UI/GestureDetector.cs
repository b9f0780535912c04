/*
 * Turns pointer events on one element into a single gesture. The pointer handlers only record
 * state: the press time, the press and release positions, and whether the pointer is still down.
 * OnUpdate reads that state each frame and decides between long tap, short tap and swipe, so a
 * release is reported on a later update and not inside the handler. A TapTime of zero means no
 * gesture is in progress, and a cancelled or reported gesture goes back to it.
 */
using System.Numerics;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>
/// Tells a short tap, a long tap and a swipe (with its direction) apart on one element and reports them, while
/// playing the element's button animation states.
/// </summary>
public sealed class GestureDetector : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum SwipeDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    public enum ButtonState
    {
        Normal = 0,
        Pressed = 1,
        Highlighted = 2,
        Disabled = 3,
    }

    /// <summary>
    /// Indexed by the numeric value of ButtonState, so both must keep the same order. The names
    /// serve as animator triggers and as the states CrossFade goes to.
    /// </summary>
    public static readonly string[] ButtonTrigger = ["Normal", "Pressed", "Highlighted", "Disabled"];

    public float TapTime { get; set; }
    public bool TapDown { get; set; }
    public float LongTapTime { get; set; } = FrameworkConstants.LongTapTime;
    public float DistanceSwipe { get; set; } = FrameworkConstants.SwipeDistance;
    public Vector2 DownPosition { get; set; }
    public Vector2 UpPosition { get; set; }
    public Animator? Anim { get; set; }

    public Action<GameObject, SwipeDirection>? OnSwipe { get; set; }

    public Action<GameObject>? OnShortTap { get; set; }

    public Action<GameObject>? OnLongTap { get; set; }

    /// <summary>
    /// Resets the limits to the framework constants and looks up the animator, so values given
    /// through Setup or SetAnimation before this runs are lost.
    /// </summary>
    protected override void OnCreate()
    {
        TapTime = 0f;
        TapDown = false;
        LongTapTime = FrameworkConstants.LongTapTime;
        DistanceSwipe = FrameworkConstants.SwipeDistance;
        Anim = GetComponent<Animator>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        CrossFade(ButtonState.Pressed, 0f);
        TapDown = true;
        DownPosition = eventData.Position;
        TapTime = World.Time.Time;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A release that ends a drag cancels the gesture: with TapTime at zero OnUpdate reports
        // neither a tap nor a swipe.
        if (eventData.Dragging)
        {
            TapTime = 0f;
            return;
        }

        TapDown = false;
        UpPosition = eventData.Position;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!TapDown)
        {
            return;
        }

        TapDown = false;
        TapTime = 0f;
        CrossFade(ButtonState.Highlighted, 0.1f);
    }

    protected override void OnUpdate()
    {
        if (TapTime == 0f)
        {
            return;
        }

        // Checked before TapDown, so a long tap fires while the pointer is still held. The time is
        // measured at this frame, not at the release.
        if (World.Time.Time - TapTime > LongTapTime)
        {
            if (OnLongTap is null)
            {
                return;
            }

            SetTrigger(ButtonState.Highlighted);
            OnLongTap(GameObject);
            TapDown = false;
            TapTime = 0f;
            return;
        }

        if (TapDown)
        {
            return;
        }

        SetTrigger(ButtonState.Highlighted);
        var d = UpPosition - DownPosition;
        // The limit applies to each axis separately: with a limit of 50, a move of (40, 40) is
        // still a short tap, while (60, 0) is a swipe.
        if (MathF.Abs(d.X) < DistanceSwipe && MathF.Abs(d.Y) < DistanceSwipe)
        {
            OnShortTap?.Invoke(GameObject);
        }
        else if (OnSwipe is not null)
        {
            OnSwipe(GameObject, Classify(d));
        }

        TapTime = 0f;
    }

    /// <summary>The direction of a swipe from its compass bearing: a quarter turn centred on each axis.</summary>
    public static SwipeDirection Classify(Vector2 d)
    {
        var a = GameMath.GetDirection(d.X, d.Y);
        // Folds the bearing into its distance from straight up, 0 to 180: 350 gives 10 and so Up,
        // 270 gives 90 and so Left. Exactly 45 or 135 counts as sideways.
        var b = a <= 180 ? a : 360 - a;
        return b < 45 ? SwipeDirection.Up : b > 135 ? SwipeDirection.Down : a <= 180 ? SwipeDirection.Right : SwipeDirection.Left;
    }

    public void Setup(float longTapTime) => this.LongTapTime = longTapTime;

    public void SetAnimation(Animator? anim) => this.Anim = anim;

    public void SetAnimationEnable(bool enable)
    {
        if (Anim is null)
        {
            return;
        }

        Anim.Enabled = enable;
        if (!enable)
        {
            return;
        }

        // Enabling snaps to the normal state and clears triggers still waiting, which could
        // otherwise move the button out of it at once.
        CrossFade(ButtonState.Normal, 0f);
        foreach (var trigger in ButtonTrigger)
        {
            Anim.ResetTrigger(trigger);
        }
    }

    public void SetTrigger(ButtonState animation) => SetTrigger(ButtonTrigger[(int)animation]);

    public void SetTrigger(string animation) => Anim?.SetTrigger(animation);

    public void CrossFade(ButtonState animation, float fixedTime) => CrossFade(ButtonTrigger[(int)animation], fixedTime);

    public void CrossFade(string animation, float fixedTime) => Anim?.CrossFade(animation, fixedTime);
}
