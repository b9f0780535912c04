/*
 * Checks how routines, written as enumerators of Wait values, start, wait, nest and stop. Host
 * supplies the routines and logs each step with a frame number or a time. The tests start them
 * under a name, step the world by default frames of 1/60 second, and compare the log.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator<Wait> Ticker(string label)
        {
            while (true)
            {
                // The entry is written before the wait, so the log gains one line for the starting
                // call and one for each later frame in which the routine resumes.
                Log.Add($"{label}@{World.Time.FrameCount}");
                yield return Wait.NextFrame;
            }
        }

        public IEnumerator<Wait> AfterSeconds(float seconds)
        {
            Log.Add("begin");
            yield return Wait.Seconds(seconds);
            Log.Add($"done@{World.Time.Time:0.000}");
        }

        public IEnumerator<Wait> Nested()
        {
            Log.Add("outer");
            yield return Wait.For(AfterSeconds(0.1f));
            Log.Add("outer-end");
        }

        public IEnumerator<Wait> EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Log.Add("end-of-frame");
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_resumes_each_frame_until_stopped_by_name()
    {
        using var t = new TestWorld();
        var host = new GameObject(t.World, "h").AddComponent<Host>();
        t.Step();
        host.StartRoutine("a", host.Ticker("a"));
        host.StartRoutine("b", host.Ticker("b"));
        // One frame has passed, and both first steps have run inside StartRoutine itself, so they
        // carry frame 1.
        Assert.Equal(["a@1", "b@1"], host.Log);

        t.Step(2);
        host.StopRoutine("a");
        t.Step();
        Assert.Equal(["a@1", "b@1", "a@2", "b@2", "a@3", "b@3", "b@4"], host.Log);
        Assert.False(host.IsRoutineRunning("a"));
        Assert.True(host.IsRoutineRunning("b"));
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_routines()
    {
        using var t = new TestWorld();
        var go = new GameObject(t.World, "h");
        var host = go.AddComponent<Host>();
        host.StartRoutine("a", host.Ticker("a"));
        go.SetActive(false);
        go.SetActive(true);
        t.Step(3);
        // Deactivation ended the routine for good: activating the object again does not resume it,
        // and only the entry from frame 0 is left.
        Assert.Equal(["a@0"], host.Log);

        host.StartRoutine("a", host.Ticker("a"));
        t.World.Destroy(go);
        t.Step(3);
        // Destruction waits for the end of the frame, so the routine still resumes once, in frame
        // 4.
        Assert.Equal(["a@0", "a@3", "a@4"], host.Log);
    }

    [Fact]
    public void Waits_count_game_time_and_freeze_while_the_time_scale_is_zero()
    {
        using var t = new TestWorld();
        var host = new GameObject(t.World, "h").AddComponent<Host>();
        host.StartRoutine("w", host.AfterSeconds(1.5f));
        // Sixty frames use up 1 of the 1.5 seconds. The 600 frozen frames add nothing, and the
        // remaining half second takes 30 frames, so the wait is still open after 29 and ends on
        // the next.
        t.Step(60);
        t.World.Time.TimeScale = 0f;
        t.Step(600);
        Assert.Equal(["begin"], host.Log);

        t.World.Time.TimeScale = 1f;
        t.Step(29);
        Assert.Equal(["begin"], host.Log);
        t.Step(1);
        Assert.Equal(["begin", "done@1.500"], host.Log);
    }

    [Fact]
    public void Nested_routines_and_end_of_frame_waits_resume_in_order()
    {
        using var t = new TestWorld();
        var host = new GameObject(t.World, "h").AddComponent<Host>();
        host.StartRoutine("n", host.Nested());
        host.StartRoutine("e", host.EndOfFrame());
        // The inner routine also runs its first step at once, within the outer one's start.
        Assert.Equal(["outer", "begin"], host.Log);
        t.Step();
        Assert.Equal(["outer", "begin", "end-of-frame"], host.Log);
        // With the frame above this makes seven. The inner wait ends in the sixth, at 6/60 = 0.100
        // seconds, and the outer routine must have continued by the seventh.
        t.Step(6);
        Assert.Equal(["outer", "begin", "end-of-frame", "done@0.100", "outer-end"], host.Log);
    }
}
