/*
 * Turns pointer events on one element into taps and swipes. The pointer handlers record the press
 * time, the positions and whether the pointer is down; OnUpdate reads that state, decides and
 * calls the callbacks, so a gesture is reported from the frame update and not from inside the
 * pointer event. A zero fTapTime means that no gesture is pending. A long tap can fire while the
 * pointer is still down, a short tap or swipe after release.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// Tells a short tap, a long tap and a swipe (with its direction) apart on one element and reports them, while
/// playing the element's button animation states.
/// </summary>
public sealed class CP_MouseEvent : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum E_DIR
    {
        UP = 0,
        DOWN = 1,
        LEFT = 2,
        RIGHT = 3,
    }

    public enum E_BUTTON
    {
        NORMAL = 0,
        PRESSED = 1,
        HIGHLIGHTED = 2,
        DISABLED = 3,
    }

    /// <summary>
    /// Indexed by E_BUTTON, so both must keep the same order; the names serve as trigger names and
    /// as state names for CrossFade.
    /// </summary>
    public static readonly string[] BUTTON_TRIGGER = ["Normal", "Pressed", "Highlighted", "Disabled"];

    public float fTapTime;
    public bool bTapDown;
    public float fLongTapTime = GS_Def.LONG_TAP_TIME;
    public float fDistanceSwipe = GS_Def.SWIPE_DISTANCE;
    public Vector2 vecDownPos;
    public Vector2 vecUpPos;
    public Animator? anim;

    public Action<GameObject, E_DIR>? onSwipe { get; set; }

    public Action<GameObject>? onShortTap { get; set; }

    public Action<GameObject>? onLongTap { get; set; }

    protected override void OnCreate()
    {
        fTapTime = 0f;
        bTapDown = false;
        fLongTapTime = GS_Def.LONG_TAP_TIME;
        fDistanceSwipe = GS_Def.SWIPE_DISTANCE;
        anim = GetComponent<Animator>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _playAnim_cf(E_BUTTON.PRESSED, 0f);
        bTapDown = true;
        vecDownPos = eventData.Position;
        fTapTime = World.Time.Time;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A release that ends a drag cancels the gesture, so OnUpdate reports neither a tap nor a
        // swipe for it.
        if (eventData.Dragging)
        {
            fTapTime = 0f;
            return;
        }

        bTapDown = false;
        vecUpPos = eventData.Position;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!bTapDown)
        {
            return;
        }

        bTapDown = false;
        fTapTime = 0f;
        _playAnim_cf(E_BUTTON.HIGHLIGHTED, 0.1f);
    }

    protected override void OnUpdate()
    {
        if (fTapTime == 0f)
        {
            return;
        }

        // Checked before the release, so a press found past the limit is not reported as a short
        // tap or swipe, even without a long-tap handler.
        if (World.Time.Time - fTapTime > fLongTapTime)
        {
            if (onLongTap is null)
            {
                return;
            }

            _setTrigger(E_BUTTON.HIGHLIGHTED);
            onLongTap(GameObject);
            bTapDown = false;
            fTapTime = 0f;
            return;
        }

        if (bTapDown)
        {
            return;
        }

        _setTrigger(E_BUTTON.HIGHLIGHTED);
        var d = vecUpPos - vecDownPos;
        // The axes are tested separately: with a limit of 50, an offset of (40, 40) is a tap
        // although it is about 57 long, and (60, 0) is a swipe.
        if (MathF.Abs(d.X) < fDistanceSwipe && MathF.Abs(d.Y) < fDistanceSwipe)
        {
            onShortTap?.Invoke(GameObject);
        }
        else if (onSwipe is not null)
        {
            onSwipe(GameObject, Classify(d));
        }

        fTapTime = 0f;
    }

    /// <summary>The direction of a swipe from its compass bearing: a quarter turn centred on each axis.</summary>
    public static E_DIR Classify(Vector2 d)
    {
        var a = GS_Math.getDirection(d.X, d.Y);
        // Folds the bearing into an angle from straight up, 0 to 180: 350 gives 10 and UP, 90
        // gives RIGHT, 270 gives 90 and, being past 180, LEFT. At exactly 45 or 135 the sideways
        // direction wins.
        var b = a <= 180 ? a : 360 - a;
        return b < 45 ? E_DIR.UP : b > 135 ? E_DIR.DOWN : a <= 180 ? E_DIR.RIGHT : E_DIR.LEFT;
    }

    public void setup(float fLongTapTime) => this.fLongTapTime = fLongTapTime;

    public void setAnim(Animator? anim) => this.anim = anim;

    public void setAnimEnable(bool bEnable)
    {
        if (anim is null)
        {
            return;
        }

        anim.Enabled = bEnable;
        if (!bEnable)
        {
            return;
        }

        _playAnim_cf(E_BUTTON.NORMAL, 0f);
        // Pending triggers are cleared so that none set earlier pulls the animator out of the
        // normal state.
        foreach (var trigger in BUTTON_TRIGGER)
        {
            anim.ResetTrigger(trigger);
        }
    }

    public void _setTrigger(E_BUTTON eAnim) => _setTrigger(BUTTON_TRIGGER[(int)eAnim]);

    public void _setTrigger(string sAnim) => anim?.SetTrigger(sAnim);

    public void _playAnim_cf(E_BUTTON eAnim, float fFixedTime) => _playAnim_cf(BUTTON_TRIGGER[(int)eAnim], fFixedTime);

    public void _playAnim_cf(string sAnim, float fFixedTime) => anim?.CrossFade(sAnim, fFixedTime);
}
