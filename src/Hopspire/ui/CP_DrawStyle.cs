/*
 * Animates an element between gone and shown. startActIn and startActOut note the current progress
 * and a start time, OnUpdate turns the clock into new progress, and _updateAct turns progress into
 * scale, alpha and position, using the in or out parameters according to eActType. draw and hide
 * jump straight to either end. Each of these four operations calls Init first, which records the
 * resting position that later poses are measured from. Since a new animation starts from the
 * progress reached so far, a direction can be reversed halfway.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// Brings an element in and takes it out with a short zoom, fade or slide. One progress value (0 gone, 1 shown)
/// drives every kind; the component ticks only while an animation runs.
/// </summary>
public sealed class CP_DrawStyle : Component
{
    /// <summary>
    /// The cycle is WAIT, ACT_IN, PLAY, ACT_OUT and back to WAIT. WAIT is at rest and gone, PLAY at
    /// rest and shown; the two ACT states include the delay before movement begins.
    /// </summary>
    public enum E_ACT_STATE
    {
        WAIT = 0,
        ACT_IN = 1,
        PLAY = 2,
        ACT_OUT = 3,
        MAX = 4,
    }

    /// <summary>
    /// Selects which parameter set _updateAct reads. Unlike the state, it keeps its value after the
    /// animation has ended.
    /// </summary>
    public enum E_ACT_TYPE
    {
        IN = 0,
        OUT = 1,
        MAX = 2,
    }

    public enum E_ANIM_TYPE
    {
        ZOOM = 0,
        FADE = 1,
        MOVE = 2,
        ZOOM_FADE = 3,
        MOVE_FADE = 4,
        MAX = 5,
    }

    /// <summary>
    /// Names the side on which the element sits while gone, not the way it travels: with UP it
    /// comes down into place and leaves upwards.
    /// </summary>
    public enum E_ANIM_MOVE_DIR
    {
        UP = 0,
        DOWN = 1,
        LEFT = 2,
        RIGHT = 3,
        MAX = 4,
    }

    public enum E_INTER_TYPE
    {
        LINEAR = 0,
        BEZIERS = 1,
        MAX = 2,
    }

    public delegate void OnInComplete();

    public delegate void OnOutComplete();

    /// <summary>Slide reference of objects outside the UI (world units).</summary>
    private static readonly RectangleF WorldRect = new(0f, 0f, 6.6f, 15f);

    public const string CANVAS_NAME = "Common_Canvas";

    public E_ACT_STATE eState;
    public E_ACT_TYPE eActType = E_ACT_TYPE.OUT;
    /// <summary>
    /// Current progress, kept between animations so that the next one can pick up from it.
    /// </summary>
    public float fTimeValue;
    public float fTimeValueStart = 1f;
    public float fAnimStartTime;
    /// <summary>
    /// Resting position. Poses are computed from it afresh, so offsets do not add up, but a
    /// position set from outside is overwritten by the next pose unless it goes through setBasePos.
    /// </summary>
    public Vector3 vecPos;
    public RectangleF rectCanvas = WorldRect;
    public OnInComplete? onInComplete;
    public OnOutComplete? onOutComplete;

    /// <summary>
    /// Seconds for a full run. A run that starts partway takes just as long and moves more slowly.
    /// </summary>
    public float fAnimTime = 0.3f;
    public E_ANIM_TYPE eAnimType_in = E_ANIM_TYPE.ZOOM_FADE;
    public E_ANIM_MOVE_DIR eAnimMoveDir_in;
    public E_INTER_TYPE eInterType_in = E_INTER_TYPE.BEZIERS;
    public float fDilayTime_in;
    public float fInter_in = 0.7f;
    public E_ANIM_TYPE eAnimType_out = E_ANIM_TYPE.ZOOM_FADE;
    public E_ANIM_MOVE_DIR eAnimMoveDir_out;
    public E_INTER_TYPE eInterType_out = E_INTER_TYPE.BEZIERS;
    public float fInter_out = 0.3f;
    public float fDilayTime_out;

    private bool bCreated;
    private CanvasGroup? group;

    protected override void OnCreate() => Init();

    /// <summary>
    /// The creation step. It also runs on the first call of any operation, so an element that is driven before its
    /// object was ever active (a hidden template child) starts from the same state.
    /// </summary>
    private void Init()
    {
        if (bCreated)
        {
            return;
        }

        // Set before the work is done. When startActIn activates the object and OnCreate follows,
        // Init returns at once instead of resetting the animation that has just been set up.
        bCreated = true;
        eState = E_ACT_STATE.WAIT;
        eActType = E_ACT_TYPE.OUT;
        group = GetComponent<CanvasGroup>();
        if (Transform is RectTransform rt)
        {
            var p = rt.AnchoredPosition;
            vecPos = new Vector3(p.X, p.Y, 0f);
            var canvas = World.Find(CANVAS_NAME)?.RectTransform;
            // Without the canvas the rect is empty, so slides have no distance and the element
            // stays at its resting position.
            rectCanvas = canvas?.Rect ?? default;
        }
        else
        {
            vecPos = Transform.LocalPosition;
            rectCanvas = WorldRect;
        }

        fTimeValue = 0f;
        fTimeValueStart = 1f;
        Enabled = false;
    }

    public bool startActIn()
    {
        Init();
        fTimeValueStart = fTimeValue;
        fAnimStartTime = World.Time.Time + fDilayTime_in;
        eState = E_ACT_STATE.ACT_IN;
        // The direction has to be set before posing, so that the first pose uses the in
        // parameters; posing comes before activation, so the element does not appear in an old
        // pose.
        eActType = E_ACT_TYPE.IN;
        _updateAct(fTimeValue);
        GameObject.SetActive(true);
        Enabled = true;
        return true;
    }

    public bool startActOut()
    {
        Init();
        fTimeValueStart = fTimeValue;
        fAnimStartTime = World.Time.Time + fDilayTime_out;
        // Posed before eActType changes, so the parameters in force until now still apply and the
        // element holds its look through the delay.
        _updateAct(fTimeValue);
        eState = E_ACT_STATE.ACT_OUT;
        eActType = E_ACT_TYPE.OUT;
        Enabled = true;
        return true;
    }

    public void draw()
    {
        Init();
        fTimeValue = fTimeValueStart = 1f;
        _updateAct(1f);
        GameObject.SetActive(true);
        // Zoom and move kinds do not touch alpha, so a value left by an earlier fade is cleared
        // here.
        if (group is not null)
        {
            group.Alpha = 1f;
        }

        eState = E_ACT_STATE.PLAY;
        eActType = E_ACT_TYPE.IN;
        Enabled = false;
    }

    public void hide()
    {
        Init();
        fTimeValue = fTimeValueStart = 0f;
        eState = E_ACT_STATE.WAIT;
        eActType = E_ACT_TYPE.OUT;
        _updateAct(0f);
        GameObject.SetActive(false);
        Enabled = false;
    }

    /// <summary>
    /// Replaces both callbacks; null removes one. They stay set for later runs and fire only when
    /// an animation reaches its end, so not after a reversal halfway, nor from draw or hide.
    /// </summary>
    public void setEvent(OnInComplete? inComp, OnOutComplete? outComp)
    {
        onInComplete = inComp;
        onOutComplete = outComp;
    }

    /// <summary>One description for both directions; the out set mirrors the control value and delay.</summary>
    public void setup(float fAnimTime, E_ANIM_TYPE eAnimType, E_INTER_TYPE eInterType, float fDilay, float fInter, E_ANIM_MOVE_DIR eMoveDir)
    {
        this.fAnimTime = fAnimTime;
        eAnimType_in = eAnimType_out = eAnimType;
        eAnimMoveDir_in = eAnimMoveDir_out = eMoveDir;
        eInterType_in = eInterType_out = eInterType;
        fDilayTime_in = fDilay;
        fInter_in = fInter;
        // Mirrors the curve for the way out: 0.7 in gives 0.3 out, the same pair as the field
        // defaults.
        fInter_out = 1f - fInter;
        fDilayTime_out = 1f - fDilay;
    }

    public void setup(
        float fAnimTime,
        E_ANIM_TYPE eAnimTypeIn, E_ANIM_MOVE_DIR eMoveDirIn, E_INTER_TYPE eInterTypeIn, float fDilayTime_in, float fInterIn,
        E_ANIM_TYPE eAnimTypeOut, E_ANIM_MOVE_DIR eMoveDirOut, E_INTER_TYPE eInterTypeOut, float fDilayTime_out, float fInterOut)
    {
        this.fAnimTime = fAnimTime;
        eAnimType_in = eAnimTypeIn;
        eAnimMoveDir_in = eMoveDirIn;
        eInterType_in = eInterTypeIn;
        this.fDilayTime_in = fDilayTime_in;
        fInter_in = fInterIn;
        eAnimType_out = eAnimTypeOut;
        eAnimMoveDir_out = eMoveDirOut;
        eInterType_out = eInterTypeOut;
        this.fDilayTime_out = fDilayTime_out;
        fInter_out = fInterOut;
    }

    public E_ACT_TYPE getActType() => eActType;

    public E_ACT_STATE getState() => eState;

    /// <summary>
    /// Already true during the delay, before anything moves.
    /// </summary>
    public bool isDrawAnim() => eState is E_ACT_STATE.ACT_IN or E_ACT_STATE.ACT_OUT;

    public void setBasePos(Vector3 vecPos) => this.vecPos = vecPos;

    /// <summary>
    /// Takes effect at once in a running animation, because OnUpdate works from the start time and
    /// not from steps.
    /// </summary>
    public void setAnimTime(float fAnimTime) => this.fAnimTime = fAnimTime;

    protected override void OnUpdate()
    {
        var now = World.Time.Time;
        switch (eState)
        {
            case E_ACT_STATE.ACT_IN:
                {
                    var t = (now - fAnimStartTime) / fAnimTime;
                    // Negative while the delay is still running.
                    if (t < 0f)
                    {
                        return;
                    }

                    // Covers the remaining way to 1: starting from 0.4, halfway through the time
                    // gives 0.4 + 0.5 * 0.6 = 0.7.
                    fTimeValue = fTimeValueStart + (MathF.Min(t, 1f) * (1f - fTimeValueStart));
                    if (t < 1f)
                    {
                        _updateAct(fTimeValue);
                        return;
                    }

                    // State and Enabled are settled before the callback, so a callback may start
                    // the way out without being overruled here. The last pose then uses the
                    // progress and direction the callback left.
                    eState = E_ACT_STATE.PLAY;
                    Enabled = false;
                    onInComplete?.Invoke();
                    _updateAct(fTimeValue);
                    break;
                }

            case E_ACT_STATE.ACT_OUT:
                {
                    // The share of time left, above 1 during the delay. With 0.3 seconds in all
                    // and 0.1 elapsed it is about 0.67, which scales the starting progress down
                    // towards 0.
                    var r = (fAnimTime - (now - fAnimStartTime)) / fAnimTime;
                    if (r > 1f)
                    {
                        return;
                    }

                    fTimeValue = MathF.Max(r, 0f) * fTimeValueStart;
                    if (r > 0f)
                    {
                        _updateAct(fTimeValue);
                        return;
                    }

                    eState = E_ACT_STATE.WAIT;
                    // Switched off before the callback, so that a callback calling startActIn can
                    // bring the element back and have it stay active.
                    GameObject.SetActive(false);
                    Enabled = false;
                    onOutComplete?.Invoke();
                    _updateAct(fTimeValue);
                    break;
                }
        }
    }

    /// <summary>Poses the element for progress <paramref name="fValue"/> with the parameter set in force.</summary>
    private void _updateAct(float fValue)
    {
        var inSet = eActType == E_ACT_TYPE.IN;
        var type = inSet ? eAnimType_in : eAnimType_out;
        var dir = inSet ? eAnimMoveDir_in : eAnimMoveDir_out;
        var inter = inSet ? eInterType_in : eInterType_out;
        var control = inSet ? fInter_in : fInter_out;

        // For slides p is the distance still to go, so it runs against progress; for the other
        // kinds it is the scale or alpha itself. The curve below is applied after this flip.
        var p = type is E_ANIM_TYPE.MOVE or E_ANIM_TYPE.MOVE_FADE ? 1f - fValue : fValue;
        if (inter == E_INTER_TYPE.BEZIERS)
        {
            p = GS_Math.getBezPoint(0f, control, 1f, p);
        }

        switch (type)
        {
            case E_ANIM_TYPE.ZOOM:
                SetScale(p);
                SetPosition(Vector2.Zero);
                break;
            case E_ANIM_TYPE.FADE:
                SetAlpha(p);
                SetPosition(Vector2.Zero);
                break;
            case E_ANIM_TYPE.ZOOM_FADE:
                SetScale(p);
                SetAlpha(p);
                SetPosition(Vector2.Zero);
                break;
            case E_ANIM_TYPE.MOVE:
                if (SlideOffset(dir, p, out var move))
                {
                    SetPosition(move);
                }

                break;
            case E_ANIM_TYPE.MOVE_FADE:
                // Slides over only a quarter of the canvas while fading. With linear progress 0.5,
                // the offset is an eighth of the canvas and alpha is 0.5.
                if (SlideOffset(dir, p * 0.25f, out var quarter))
                {
                    SetPosition(quarter);
                }

                SetAlpha(1f - p);
                break;
        }
    }

    /// <summary>
    /// Returns false for a value outside the four directions, and the caller then leaves the
    /// position alone. Outside the UI the height also serves as the width, so sideways slides cover
    /// 15 units, not 6.6.
    /// </summary>
    private bool SlideOffset(E_ANIM_MOVE_DIR dir, float p, out Vector2 offset)
    {
        var ui = Transform is RectTransform;
        var h = rectCanvas.Height;
        var w = ui ? rectCanvas.Width : h;
        offset = dir switch
        {
            E_ANIM_MOVE_DIR.UP => new Vector2(0f, p * h),
            E_ANIM_MOVE_DIR.DOWN => new Vector2(0f, -p * h),
            E_ANIM_MOVE_DIR.LEFT => new Vector2(-p * w, 0f),
            E_ANIM_MOVE_DIR.RIGHT => new Vector2(p * w, 0f),
            _ => Vector2.Zero,
        };
        return dir is >= E_ANIM_MOVE_DIR.UP and < E_ANIM_MOVE_DIR.MAX;
    }

    private void SetScale(float p) => Transform.LocalScale = new Vector3(p, p, 1f);

    /// <summary>
    /// Does nothing without a CanvasGroup, so on such an element FADE changes no transparency.
    /// </summary>
    private void SetAlpha(float p)
    {
        if (group is not null)
        {
            group.Alpha = p;
        }
    }

    private void SetPosition(Vector2 offset)
    {
        if (Transform is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(vecPos.X + offset.X, vecPos.Y + offset.Y);
        }
        else
        {
            Transform.LocalPosition = new Vector3(vecPos.X + offset.X, vecPos.Y + offset.Y, vecPos.Z);
        }
    }

    /// <summary>
    /// Clearing the flag makes Init run again on the copy, which then records its own resting
    /// position instead of keeping the source's.
    /// </summary>
    protected override void OnCopied(ICopyMap map)
    {
        // Copies run their own creation step; the group is looked up on the copy.
        bCreated = false;
        group = null;
    }
}
