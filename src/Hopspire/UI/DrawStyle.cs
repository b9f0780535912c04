/*
 * Runs an element through Wait, ActIn, Play, ActOut and back to Wait. StartActIn and StartActOut
 * record the start time and the present progress and enable ticking; OnUpdate turns elapsed time
 * into TimeValue, and UpdateAct turns that into scale, alpha and position. Draw and Hide jump
 * straight to the end states without raising the completion handlers. Offsets are added to
 * Position, the resting place read at creation, so repeated animations do not drift.
 */
using System.Numerics;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>
/// Brings an element in and takes it out with a short zoom, fade or slide. One progress value (0 gone, 1 shown)
/// drives every kind; the component ticks only while an animation runs.
/// </summary>
public sealed class DrawStyle : Component
{
    public enum ActState
    {
        Wait = 0,
        ActIn = 1,
        Play = 2,
        ActOut = 3,
        Max = 4,
    }

    public enum ActType
    {
        In = 0,
        Out = 1,
        Max = 2,
    }

    public enum AnimationType
    {
        Zoom = 0,
        Fade = 1,
        Move = 2,
        ZoomFade = 3,
        MoveFade = 4,
        Max = 5,
    }

    public enum AnimationMoveDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        Max = 4,
    }

    public enum InterpolationType
    {
        Linear = 0,
        Beziers = 1,
        Max = 2,
    }

    public delegate void InCompleteHandler();

    public delegate void OutCompleteHandler();

    /// <summary>Slide reference of objects outside the UI (world units).</summary>
    private static readonly RectangleF WorldRect = new(0f, 0f, 6.6f, 15f);

    public const string CanvasName = "Common_Canvas";

    public ActState State { get; set; }
    /// <summary>
    /// The direction last asked for, which also selects the in or out parameter set. It stays In
    /// throughout Play.
    /// </summary>
    public ActType CurrentActType { get; set; } = ActType.Out;
    public float TimeValue { get; set; }
    /// <summary>
    /// Progress at the moment an animation starts, so a reversal continues from where the element
    /// is instead of jumping.
    /// </summary>
    public float TimeValueStart { get; set; } = 1f;
    /// <summary>Game time the animation starts at, in double precision so that its length does not depend on how long the session has run.</summary>
    public double AnimationStartTime { get; set; }
    public Vector3 Position { get; set; }
    public RectangleF RectCanvas { get; set; } = WorldRect;
    public InCompleteHandler? OnInComplete { get; set; }
    public OutCompleteHandler? OnOutComplete { get; set; }

    /// <summary>
    /// OnUpdate divides by this, so it has to be above zero.
    /// </summary>
    public float AnimationTime { get; set; } = 0.3f;
    public AnimationType AnimationTypeIn { get; set; } = AnimationType.ZoomFade;
    public AnimationMoveDirection AnimationMoveDirectionIn { get; set; }
    public InterpolationType InterpolationTypeIn { get; set; } = InterpolationType.Beziers;
    public float DelayTimeIn { get; set; }
    public float InterpolationIn { get; set; } = 0.7f;
    public AnimationType AnimationTypeOut { get; set; } = AnimationType.ZoomFade;
    public AnimationMoveDirection AnimationMoveDirectionOut { get; set; }
    public InterpolationType InterpolationTypeOut { get; set; } = InterpolationType.Beziers;
    public float InterpolationOut { get; set; } = 0.3f;
    public float DelayTimeOut { get; set; }

    private bool _created;
    private CanvasGroup? _group;

    protected override void OnCreate() => Initialize();

    /// <summary>
    /// The creation step. It also runs on the first call of any operation, so an element that is driven before its
    /// object was ever active (a hidden template child) starts from the same state.
    /// </summary>
    private void Initialize()
    {
        if (_created)
        {
            return;
        }

        // Set before the rest so that the step runs once. An OnCreate arriving with the first
        // activation, after StartActIn has begun, then returns early and does not reset the
        // running animation.
        _created = true;
        State = ActState.Wait;
        CurrentActType = ActType.Out;
        _group = GetComponent<CanvasGroup>();
        if (Transform is RectTransform rt)
        {
            var p = rt.AnchoredPosition;
            Position = new Vector3(p.X, p.Y, 0f);
            // A style used outside the common canvas (its own canvas in a test or showcase) measures nothing.
            var canvas = World.Find(CanvasName)?.RectTransform;
            // An empty rectangle makes every slide offset zero, so a sliding element then stays at
            // its base position.
            RectCanvas = canvas?.Rect ?? default;
        }
        else
        {
            Position = Transform.LocalPosition;
            RectCanvas = WorldRect;
        }

        TimeValue = 0f;
        TimeValueStart = 1f;
        // Ticking stays off until a start method turns it on.
        Enabled = false;
    }

    public bool StartActIn()
    {
        Initialize();
        // Interrupting an exit at 0.4 makes the entrance run from 0.4 to 1; it still takes the
        // full AnimationTime.
        TimeValueStart = TimeValue;
        AnimationStartTime = World.Time.TimeAsDouble + DelayTimeIn;
        State = ActState.ActIn;
        CurrentActType = ActType.In;
        // Posed with the in set before activation, so the element does not appear for a moment in
        // its old pose.
        UpdateAct(TimeValue);
        GameObject.SetActive(true);
        Enabled = true;
        return true;
    }

    public bool StartActOut()
    {
        Initialize();
        TimeValueStart = TimeValue;
        AnimationStartTime = World.Time.TimeAsDouble + DelayTimeOut;
        // CurrentActType still names the previous direction here, so the element holds its present
        // look through the delay; the out set takes over with the first tick after it.
        UpdateAct(TimeValue);
        State = ActState.ActOut;
        CurrentActType = ActType.Out;
        Enabled = true;
        return true;
    }

    public void Draw()
    {
        Initialize();
        TimeValue = TimeValueStart = 1f;
        UpdateAct(1f);
        GameObject.SetActive(true);
        // Zoom and Move never touch alpha, so a group left transparent has to be restored here.
        if (_group is not null)
        {
            _group.Alpha = 1f;
        }

        State = ActState.Play;
        CurrentActType = ActType.In;
        Enabled = false;
    }

    public void Hide()
    {
        Initialize();
        TimeValue = TimeValueStart = 0f;
        State = ActState.Wait;
        CurrentActType = ActType.Out;
        // The direction is already Out, so the out set defines the hidden pose.
        UpdateAct(0f);
        GameObject.SetActive(false);
        Enabled = false;
    }

    /// <summary>
    /// Replaces both handlers, null clearing one. They are kept after firing and run again at each
    /// later completion.
    /// </summary>
    public void SetEvent(InCompleteHandler? inComp, OutCompleteHandler? outComp)
    {
        OnInComplete = inComp;
        OnOutComplete = outComp;
    }

    /// <summary>One description for both directions; the out set mirrors the control value and delay.</summary>
    public void Setup(float animationTime, AnimationType animationType, InterpolationType interpolationType, float delay, float interpolation, AnimationMoveDirection moveDirection)
    {
        this.AnimationTime = animationTime;
        AnimationTypeIn = AnimationTypeOut = animationType;
        AnimationMoveDirectionIn = AnimationMoveDirectionOut = moveDirection;
        InterpolationTypeIn = InterpolationTypeOut = interpolationType;
        DelayTimeIn = delay;
        InterpolationIn = interpolation;
        // With a control value of 0.7 in, the out set gets 0.3; likewise a delay of 0.2 in becomes
        // 0.8 out.
        InterpolationOut = 1f - interpolation;
        DelayTimeOut = 1f - delay;
    }

    public void Setup(
        float animationTime,
        AnimationType animationTypeIn, AnimationMoveDirection moveDirectionIn, InterpolationType interpolationTypeIn, float delayTimeIn, float interpolationIn,
        AnimationType animationTypeOut, AnimationMoveDirection moveDirectionOut, InterpolationType interpolationTypeOut, float delayTimeOut, float interpolationOut)
    {
        this.AnimationTime = animationTime;
        AnimationTypeIn = animationTypeIn;
        AnimationMoveDirectionIn = moveDirectionIn;
        InterpolationTypeIn = interpolationTypeIn;
        this.DelayTimeIn = delayTimeIn;
        InterpolationIn = interpolationIn;
        AnimationTypeOut = animationTypeOut;
        AnimationMoveDirectionOut = moveDirectionOut;
        InterpolationTypeOut = interpolationTypeOut;
        this.DelayTimeOut = delayTimeOut;
        InterpolationOut = interpolationOut;
    }

    public ActType GetActType() => CurrentActType;

    public ActState GetState() => State;

    /// <summary>
    /// True from the start call on, so a delay that is still running counts as animating.
    /// </summary>
    public bool IsDrawAnimation() => State is ActState.ActIn or ActState.ActOut;

    /// <summary>
    /// Takes effect at the next pose. Initialize reads the base from the transform, so a value set
    /// before the first Initialize is overwritten.
    /// </summary>
    public void SetBasePosition(Vector3 position) => this.Position = position;

    public void SetAnimationTime(float animationTime) => this.AnimationTime = animationTime;

    protected override void OnUpdate()
    {
        // Subtracted in double and only then narrowed, which keeps the small difference exact late
        // in a session. It is negative while a delay runs.
        var elapsed = (float)(World.Time.TimeAsDouble - AnimationStartTime);
        switch (State)
        {
            case ActState.ActIn:
                {
                    var t = elapsed / AnimationTime;
                    // Still in the delay: the pose set by StartActIn stands.
                    if (t < 0f)
                    {
                        return;
                    }

                    // Covers the remaining distance, capped at 1: from a start of 0.4, half the
                    // time gives 0.4 + 0.5 * 0.6 = 0.7.
                    TimeValue = TimeValueStart + (MathF.Min(t, 1f) * (1f - TimeValueStart));
                    if (t < 1f)
                    {
                        UpdateAct(TimeValue);
                        return;
                    }

                    // State and ticking are settled before the handler, so a handler that calls
                    // StartActOut or Hide is not overwritten. The pose after it reads TimeValue
                    // afresh and so matches whatever the handler chose.
                    State = ActState.Play;
                    Enabled = false;
                    OnInComplete?.Invoke();
                    UpdateAct(TimeValue);
                    break;
                }

            case ActState.ActOut:
                {
                    // The share of time left, running from 1 to 0; above 1 the delay has not
                    // passed yet.
                    var r = (AnimationTime - elapsed) / AnimationTime;
                    if (r > 1f)
                    {
                        return;
                    }

                    // Scales down from the starting progress: an exit begun at 0.4 is at 0.2 after
                    // half the time.
                    TimeValue = MathF.Max(r, 0f) * TimeValueStart;
                    if (r > 0f)
                    {
                        UpdateAct(TimeValue);
                        return;
                    }

                    // Deactivation comes before the handler, so a handler may call StartActIn and
                    // the element stays active.
                    State = ActState.Wait;
                    GameObject.SetActive(false);
                    Enabled = false;
                    OnOutComplete?.Invoke();
                    UpdateAct(TimeValue);
                    break;
                }
        }
    }

    /// <summary>Poses the element for progress <paramref name="value"/> with the parameter set in force.</summary>
    private void UpdateAct(float value)
    {
        var inSet = CurrentActType == ActType.In;
        var type = inSet ? AnimationTypeIn : AnimationTypeOut;
        var dir = inSet ? AnimationMoveDirectionIn : AnimationMoveDirectionOut;
        var inter = inSet ? InterpolationTypeIn : InterpolationTypeOut;
        var control = inSet ? InterpolationIn : InterpolationOut;

        // Slides need the distance still to go, so progress is inverted: 0 gives the full offset,
        // 1 the base position. Zoom and fade use progress directly.
        var p = type is AnimationType.Move or AnimationType.MoveFade ? 1f - value : value;
        if (inter == InterpolationType.Beziers)
        {
            p = GameMath.GetBezierPoint(0f, control, 1f, p);
        }

        switch (type)
        {
            case AnimationType.Zoom:
                SetScale(p);
                // Returns to the base in case the other direction's set had moved the element.
                SetPosition(Vector2.Zero);
                break;
            case AnimationType.Fade:
                SetAlpha(p);
                SetPosition(Vector2.Zero);
                break;
            case AnimationType.ZoomFade:
                SetScale(p);
                SetAlpha(p);
                SetPosition(Vector2.Zero);
                break;
            case AnimationType.Move:
                if (SlideOffset(dir, p, out var move))
                {
                    SetPosition(move);
                }

                break;
            case AnimationType.MoveFade:
                // Moves only a quarter of the way while fading. With linear interpolation,
                // progress 0.6 gives p = 0.4, an offset of 0.1 of the canvas and alpha 0.6.
                if (SlideOffset(dir, p * 0.25f, out var quarter))
                {
                    SetPosition(quarter);
                }

                SetAlpha(1f - p);
                break;
        }
    }

    /// <summary>
    /// Gives the offset for the share p of a full slide; Up lies above the base, so an entrance
    /// with Up comes down from there. Returns false for a direction outside the four, and the
    /// caller then leaves the position alone.
    /// </summary>
    private bool SlideOffset(AnimationMoveDirection dir, float p, out Vector2 offset)
    {
        var ui = Transform is RectTransform;
        var h = RectCanvas.Height;
        // Objects outside the UI slide by the height on both axes: with the world rectangle, a
        // full Left is -15, not -6.6.
        var w = ui ? RectCanvas.Width : h;
        offset = dir switch
        {
            AnimationMoveDirection.Up => new Vector2(0f, p * h),
            AnimationMoveDirection.Down => new Vector2(0f, -p * h),
            AnimationMoveDirection.Left => new Vector2(-p * w, 0f),
            AnimationMoveDirection.Right => new Vector2(p * w, 0f),
            _ => Vector2.Zero,
        };
        return dir is >= AnimationMoveDirection.Up and < AnimationMoveDirection.Max;
    }

    private void SetScale(float p) => Transform.LocalScale = new Vector3(p, p, 1f);

    private void SetAlpha(float p)
    {
        if (_group is not null)
        {
            _group.Alpha = p;
        }
    }

    /// <summary>
    /// Always sets base plus offset, never adds to the current position. UI elements move by their
    /// anchored position, others by local position with their depth kept.
    /// </summary>
    private void SetPosition(Vector2 offset)
    {
        if (Transform is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(Position.X + offset.X, Position.Y + offset.Y);
        }
        else
        {
            Transform.LocalPosition = new Vector3(Position.X + offset.X, Position.Y + offset.Y, Position.Z);
        }
    }

    /// <summary>
    /// Clearing the flag makes the copy's next Initialize reset its progress and take its resting
    /// position from its own transform.
    /// </summary>
    protected override void OnCopied(ICopyMap map)
    {
        // Copies run their own creation step; the group is looked up on the copy.
        _created = false;
        _group = null;
    }
}
