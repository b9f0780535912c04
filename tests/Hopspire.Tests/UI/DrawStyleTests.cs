/*
 * Steps a one-second show and hide animator and checks its position, scale, opacity and state at
 * chosen frames. Element builds a hidden part with the same animation type for both directions and
 * hands the rig to the caller for disposal. A part goes from Wait through the in animation to
 * Play, and through the out animation back to Wait, where its object is inactive. Tests step 61
 * frames for a full second, one more than needed, so that rounding in the summed time cannot leave
 * the end unreached.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.UI;
using static Hopspire.UI.DrawStyle;

namespace Hopspire.Tests.UI;

public class DrawStyleTests
{
    /// <summary>A 1-second animator on a UI element at (10, 20), with an opacity group; hidden to start.</summary>
    private static (UiRig Rig, DrawStyle Style, RectTransform Rect) Element(AnimationType type, AnimationMoveDirection dir, InterpolationType inter, float control, float delay = 0f)
    {
        var rig = new UiRig(overlays: false);
        var rt = rig.Element("Part", new Vector2(10f, 20f), new Vector2(100f, 100f));
        rt.GameObject.AddComponent<CanvasGroup>();
        var style = rt.GameObject.AddComponent<DrawStyle>();
        // The first group of values is for the in animation and the second for the out animation,
        // which has no delay and uses the mirrored control value, for example 0.3 against 0.7.
        style.Setup(1f, type, dir, inter, delay, control, type, dir, inter, 0f, 1f - control);
        style.Hide();
        return (rig, style, rt);
    }

    private static float Alpha(RectTransform rt) => rt.GameObject.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void A_linear_slide_up_is_half_the_canvas_height_above_its_base_at_half_time_and_exactly_home_at_the_end()
    {
        var (rig, style, rt) = Element(AnimationType.Move, AnimationMoveDirection.Up, InterpolationType.Linear, 0.5f);
        using var _ = rig;
        style.StartActIn();
        rig.Step(30);
        // Half of the slide is still to go, 1136/2 = 568 above the base of 20, so the part is
        // expected at 588; the whole slide is one canvas height.
        Assert.Equal(20f + (1136f / 2f), rt.AnchoredPosition.Y, 1);
        rig.Step(31);
        Assert.Equal(new Vector2(10f, 20f), rt.AnchoredPosition);
        Assert.Equal(ActState.Play, style.GetState());
    }

    [Fact]
    public void A_slide_with_fade_from_the_left_starts_a_quarter_width_away_transparent_and_ends_home_opaque()
    {
        var (rig, style, rt) = Element(AnimationType.MoveFade, AnimationMoveDirection.Left, InterpolationType.Linear, 0.5f);
        using var _ = rig;
        style.StartActIn();
        // The start pose must be in place before any frame runs, or the part would flash at its
        // base. The offset is 640/4 = 160, giving x = 10 - 160 = -150.
        Assert.Equal(10f - (640f / 4f), rt.AnchoredPosition.X, 3);
        Assert.Equal(0f, Alpha(rt));
        rig.Step(61);
        Assert.Equal(new Vector2(10f, 20f), rt.AnchoredPosition);
        Assert.Equal(1f, Alpha(rt));
    }

    /// <summary>
    /// The curve values fit a quadratic Bezier from 0 to 1, which at half time gives 0.25 + 0.5 *
    /// control: 0.25, 0.5 and 0.75 for controls 0, 0.5 and 1.
    /// </summary>
    [Theory]
    [InlineData(InterpolationType.Linear, 0.5f, 0.5f)]
    [InlineData(InterpolationType.Beziers, 0.5f, 0.5f)]
    [InlineData(InterpolationType.Beziers, 0f, 0.25f)]
    [InlineData(InterpolationType.Beziers, 1f, 0.75f)]
    public void A_zoom_at_half_time_follows_its_curve(InterpolationType inter, float control, float scale)
    {
        var (rig, style, rt) = Element(AnimationType.Zoom, AnimationMoveDirection.Up, inter, control);
        using var _ = rig;
        style.StartActIn();
        Assert.Equal(0f, rt.LocalScale.X);
        rig.Step(30);
        Assert.Equal(scale, rt.LocalScale.X, 2);
    }

    [Fact]
    public void An_out_animation_begun_at_four_tenths_runs_down_to_nothing_in_the_full_time()
    {
        var (rig, style, rt) = Element(AnimationType.Fade, AnimationMoveDirection.Up, InterpolationType.Linear, 0.5f);
        using var _ = rig;
        style.StartActIn();
        // 24 of 60 frames bring the time value to 0.4. The out animation then scales from there
        // over its full second, so 30 frames halve it to 0.2; undoing the progress at the original
        // speed would have reached zero after 24.
        rig.Step(24);
        Assert.Equal(0.4f, style.TimeValue, 2);
        style.StartActOut();
        rig.Step(30);
        Assert.Equal(0.2f, style.TimeValue, 2);
        Assert.True(rt.GameObject.ActiveSelf);
        rig.Step(31);
        Assert.Equal(ActState.Wait, style.GetState());
        Assert.Equal(ActType.Out, style.GetActType());
        Assert.False(rt.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_delay_keeps_the_pose_while_the_animation_already_counts_as_running()
    {
        var (rig, style, rt) = Element(AnimationType.Zoom, AnimationMoveDirection.Up, InterpolationType.Linear, 0.5f, delay: 0.3f);
        using var _ = rig;
        style.StartActIn();
        // The delay of 0.3 s is 18 frames, so at frame 17 the part is still at zero scale though
        // it reports as animating. By frame 29 the zoom has begun.
        rig.Step(17);
        Assert.True(style.IsDrawAnimation());
        Assert.Equal(0f, rt.LocalScale.X);
        rig.Step(12);
        Assert.True(rt.LocalScale.X > 0f);
    }

    [Fact]
    public void Completion_callbacks_run_once_shown_and_after_the_object_was_deactivated()
    {
        var (rig, style, rt) = Element(AnimationType.ZoomFade, AnimationMoveDirection.Up, InterpolationType.Beziers, 0.7f);
        using var _ = rig;
        var log = new List<string>();
        // Each callback records the state it sees, so the log proves the order: Play is already
        // set when the in callback runs, and the object is already inactive when the out callback
        // runs.
        style.SetEvent(() => log.Add($"in {style.GetState()}"), () => log.Add($"out active={rt.GameObject.ActiveSelf}"));
        style.StartActIn();
        rig.Step(61);
        style.StartActOut();
        rig.Step(61);
        Assert.Equal(["in Play", "out active=False"], log);
    }

    [Fact]
    public void Draw_and_hide_jump_without_animating()
    {
        var (rig, style, rt) = Element(AnimationType.ZoomFade, AnimationMoveDirection.Up, InterpolationType.Beziers, 0.7f);
        using var _ = rig;
        style.Draw();
        // No frame is stepped after Draw, so state, scale and opacity must all be final when the
        // call returns; the same goes for Hide.
        Assert.Equal((ActState.Play, 1f, 1f), (style.GetState(), rt.LocalScale.X, Alpha(rt)));
        Assert.False(style.IsDrawAnimation());
        style.Hide();
        Assert.Equal((ActState.Wait, false), (style.GetState(), rt.GameObject.ActiveSelf));
    }
}
