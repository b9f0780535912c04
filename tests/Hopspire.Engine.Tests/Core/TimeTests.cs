/*
 * Checks how real frame lengths turn into game time and fixed steps. A counter component records
 * the fixed-step hooks it receives, to compare with the world's own count.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Core;

public sealed class TimeTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;

        protected internal override void OnFixedUpdate() => Steps++;
    }

    /// <summary>
    /// Fixed steps are 0.02 seconds apart: 100 frames of 0.033 make 3.3 seconds and 165 steps. A
    /// 0.5 second frame is limited to 4 steps, so ten of them give 40.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 60, 50)]
    [InlineData(1.0 / 144.0, 144, 50)]
    [InlineData(1.0 / 30.0, 30, 50)]
    [InlineData(0.033, 100, 165)]
    [InlineData(0.5, 10, 40)]
    public void Fixed_steps_follow_game_time_and_a_long_frame_takes_at_most_a_few(double frame, int frames, int expectedSteps)
    {
        using var t = new TestWorld();
        var counter = new GameObject(t.World, "c").AddComponent<FixedCounter>();
        t.Step(frames, frame);
        Assert.Equal(expectedSteps, t.World.Time.FixedStepCount);

        // A component's fixed-step hook starts after its first-frame hook, in the first frame's fixed steps onward.
        var firstFrameSteps = Math.Min(4, (int)Math.Floor((Math.Min(frame, 0.1) + 1e-9) / 0.02f));
        // The component misses the first frame's steps. At 1/60 there are none, at 1/30 there is
        // one, leaving 49 of 50, and at 0.5 there are four, leaving 36 of 40.
        Assert.Equal(expectedSteps - firstFrameSteps, counter.Steps);
    }

    [Fact]
    public void A_stall_advances_game_time_by_the_maximum_frame_only()
    {
        using var t = new TestWorld();
        t.Step(1, 5.0);
        Assert.Equal(t.World.Time.MaximumDeltaTime, t.World.Time.Time, 5);
        Assert.Equal(t.World.Time.MaximumDeltaTime, t.World.Time.FrameDeltaTime, 5);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_unscaled_time()
    {
        using var t = new TestWorld();
        var counter = new GameObject(t.World, "c").AddComponent<FixedCounter>();
        t.World.Time.TimeScale = 0f;
        t.Step(60);
        Assert.Equal(0f, t.World.Time.Time);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(1f, t.World.Time.UnscaledTime, 3);
        Assert.Equal(60, t.World.Time.FrameCount);
    }
}
