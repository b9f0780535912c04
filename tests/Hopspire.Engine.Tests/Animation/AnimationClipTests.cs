/*
 * Pins down how easing functions and clip curves turn a time into a value, and which clips are
 * refused. The easing tests call the static evaluator directly, checking end points, clamping and
 * shape. The curve test goes through a clip and reads the finished curve back, so it covers key
 * lookup and easing together. The last tests cover authoring: bad input throws at the call that
 * supplies it, and building a controller around a clip closes it to further edits.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOut)]
    [InlineData(Ease.In)]
    [InlineData(Ease.Out)]
    [InlineData(Ease.Back)]
    [InlineData(Ease.Step)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Inputs outside 0 to 1 are clamped, so -3 gives the value at 0 and 4 gives the value at
        // 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 4f), 5);
    }

    [Theory]
    [InlineData(0.3f, 0f, 0.7f, 1f)]
    [InlineData(0.42f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 0.58f, 1f)]
    public void Bezier_easing_inverts_the_curve_parameter(float x1, float y1, float x2, float y2)
    {
        // One coordinate of a cubic Bezier whose end points are 0 and 1. The loop feeds x(s) to
        // the easing and expects y(s) back, so the easing has to solve for s first. With control
        // points (0.3, 0) and (0.7, 1), s = 0.5 gives x = 0.1125 + 0.2625 + 0.125 = 0.5 and y =
        // 0.5.
        static float B(float p1, float p2, float s) => (3 * (1 - s) * (1 - s) * s * p1) + (3 * (1 - s) * s * s * p2) + (s * s * s);
        for (var s = 0.05f; s < 1f; s += 0.05f)
        {
            Assert.Equal(B(y1, y2, s), Easing.CubicBezier(x1, y1, x2, y2, B(x1, x2, s)), 1e-4f);
        }
    }

    [Fact]
    public void Eases_have_their_shapes()
    {
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOut, 0.5f), 4);
        // InOut is symmetric about its middle, so values at t and 1 - t add up to 1.
        Assert.Equal(1f, Easing.Evaluate(Ease.InOut, 0.3f) + Easing.Evaluate(Ease.InOut, 0.7f), 4);
        Assert.True(Easing.Evaluate(Ease.InOut, 0.2f) < 0.2f);
        Assert.True(Easing.Evaluate(Ease.In, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.Out, 0.5f) > 0.5f);
        // Back overshoots its target by about a tenth before returning to 1, so its result must
        // not be clamped.
        Assert.InRange(Easing.Evaluate(Ease.Back, 0.7f), 1.05f, 1.15f);
        Assert.Equal(0f, Easing.Evaluate(Ease.Step, 0.99f));
    }

    [Fact]
    public void A_curve_holds_its_ends_and_eases_each_segment_by_its_own_key()
    {
        // Two keys share time 3. Step holds 10 right up to that time, then the later key wins and
        // the value jumps to 40, while the InOut segment between them has no length. Halfway to
        // the last key, at 3.5, the linear ease gives 20.
        var clip = new AnimationClip("c", 4f).Curve(
            "Panel/Left",
            AnimProperty.LocalPositionX,
            new Keyframe(1f, 0f, Ease.Linear),
            new Keyframe(2f, 10f, Ease.Step),
            new Keyframe(3f, 20f, Ease.InOut),
            new Keyframe(3f, 40f, Ease.Linear),
            new Keyframe(4f, 0f));
        var curve = clip.Curves[0];
        Assert.Equal("Panel/Left", curve.Path);

        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(5f, curve.Evaluate(1.5f), 5);
        Assert.Equal(10f, curve.Evaluate(2.9f));
        Assert.Equal(40f, curve.Evaluate(3f));
        Assert.Equal(20f, curve.Evaluate(3.5f), 5);
        Assert.Equal(0f, curve.Evaluate(9f));
    }

    public static TheoryData<string, Action> Mistakes => new()
    {
        { "zero length", () => _ = new AnimationClip("c", 0f) },
        { "no keys", () => new AnimationClip("c", 1f).Curve("", AnimProperty.Active) },
        { "keys out of order", () => new AnimationClip("c", 1f).Curve("", AnimProperty.Active, Ease.Step, (0.5f, 1f), (0.2f, 0f)) },
        { "event after the end", () => new AnimationClip("c", 1f).Event(1.5f, "onComplete") },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Clip_mistakes_are_rejected_when_authored(string mistake, Action author)
    {
        // Record.Exception returns null when nothing is thrown, which the message reports as
        // "accepted". Subclasses of ArgumentException pass too.
        var thrown = Record.Exception(author);
        Assert.True(thrown is ArgumentException, $"{mistake}: {thrown?.GetType().Name ?? "accepted"}");
    }

    [Fact]
    public void A_clip_is_read_only_once_a_controller_plays_it()
    {
        var clip = new AnimationClip("c", 1f);
        // Build alone locks the clip; no animator or frame is involved.
        new AnimatorController.Builder("x").State("S", clip).Build();
        Assert.Throws<InvalidOperationException>(() => clip.Event(0.5f, "late"));
    }
}
