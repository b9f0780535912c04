/*
 * Checks how clip events reach methods on the components beside an animator: which methods are
 * found, in what order they run, and how often across frame lengths, loops and restarts. Receivers
 * append to a log, usually one list shared by two components, so a single comparison covers both
 * order and count. Each test creates its TestWorld before calling the rig, because the rig builds
 * its object in World.Current. The last test covers re-entry, where a handler switches off the
 * object whose events are being delivered.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    private class Receiver : Component
    {
        /// <summary>
        /// Settable so that two receivers can write to one list and show their relative order.
        /// </summary>
        public List<string> Log { get; set; } = new();

        public void onSe(string name) => Log.Add("se:" + name);

        public void onComplete() => Log.Add("complete");

        /// <summary>
        /// Handlers are looked up by name whatever their access: this one is private, the next is
        /// protected, and both must also be found on the derived class.
        /// </summary>
        private void onStart() => Log.Add("start");

        protected void tick(string label) => Log.Add(label);
    }

    /// <summary>Finds an inherited method and one that returns a value; takes no text.</summary>
    private sealed class SecondReceiver : Receiver
    {
        private bool mark()
        {
            Log.Add("mark");
            return true;
        }

        private void explode() => throw new InvalidOperationException("receiver failed");
    }

    private static (Animator Animator, Receiver First, SecondReceiver Second, List<string> Log) Rig(AnimationClip clip)
    {
        var go = new GameObject(World.Current!, "Box");
        var log = new List<string>();
        var first = go.AddComponent<Receiver>();
        var second = go.AddComponent<SecondReceiver>();
        // Both components write to the same list, so an event they both handle appears twice in
        // it.
        first.Log = log;
        second.Log = log;
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController.Builder("Events").State("Play", clip).Build();
        return (animator, first, second, log);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.25)]
    [InlineData(1.5)]
    public void Events_fire_once_per_pass_in_time_order_on_every_receiving_component(double frame)
    {
        using var t = new TestWorld();
        // Keeps the longest frame, 1.5 s, under the cap on frame time so that it isn't shortened.
        t.World.Time.MaximumDeltaTime = 2f;
        // The events are added out of time order and must fire sorted by time. The two at 0.5 keep
        // the order in which they were added, so "onSe" comes before "mark".
        var clip = new AnimationClip("open", 1f)
            .Event(1f, "onComplete")
            .Event(0.5f, "onSe", "SE_Gacha_Dram")
            .Event(0.5f, "mark", "ignored")
            .Event(0f, "onStart");
        var (animator, _, _, log) = Rig(clip);

        // Covers at least two seconds, twice the clip's length, to show that a finished clip
        // doesn't fire again. A 1.5 s frame needs two steps, and the first one crosses all four
        // events at once.
        t.Step((int)Math.Ceiling(2.0 / frame), frame);
        // Entries are doubled because both components handle them; "mark" exists only on the
        // second receiver. Its text argument is dropped because the method takes none.
        string[] pass = ["start", "start", "se:SE_Gacha_Dram", "se:SE_Gacha_Dram", "mark", "complete", "complete"];
        Assert.Equal(pass, log);

        // Playing the state again is a new pass.
        log.Clear();
        animator.Play("Play");
        t.Step((int)Math.Ceiling(2.0 / frame), frame);
        Assert.Equal(pass, log);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 30)]
    [InlineData(0.1, 5)]
    [InlineData(0.25, 2)]
    [InlineData(0.5, 1)]
    public void Looping_events_fire_at_every_wrap_even_when_a_frame_spans_several_loops(double frame, int frames)
    {
        using var t = new TestWorld();
        t.World.Time.MaximumDeltaTime = 1f;
        // Each case plays 0.5 s in total, so "a" is due at 0, 0.2 and 0.4 and "b" at 0.1, 0.3 and
        // 0.5. In the last case one frame covers two wraps and must still deliver all six in
        // order.
        var clip = new AnimationClip("loop", 0.2f, loop: true)
            .Event(0f, "tick", "a")
            .Event(0.1f, "tick", "b");
        var (_, first, second, _) = Rig(clip);
        // Gives the first receiver a list of its own, so the second one's log holds only its own
        // calls.
        first.Log = new List<string>();

        t.Step(frames, frame);
        Assert.Equal(["a", "b", "a", "b", "a", "b"], second.Log);
    }

    [Fact]
    public void A_failing_receiver_is_reported_and_the_others_still_run()
    {
        using var t = new TestWorld();
        // Only the second receiver has "explode", so one exception is counted. "noSuchMethod" has
        // no handler and adds nothing to the count, and the later event still reaches both
        // components.
        var clip = new AnimationClip("boom", 0.5f)
            .Event(0.1f, "explode")
            .Event(0.2f, "noSuchMethod")
            .Event(0.3f, "onComplete");
        var (_, _, _, log) = Rig(clip);

        t.Step(40);
        Assert.Equal(1, t.World.ExceptionCount);
        Assert.Equal(["complete", "complete"], log);
    }

    [Fact]
    public void Speed_zero_fires_nothing_and_a_disabled_animator_fires_nothing()
    {
        using var t = new TestWorld();
        var clip = new AnimationClip("start", 1f).Event(0f, "onStart").Event(0.5f, "onComplete");
        var (animator, _, _, log) = Rig(clip);
        // At speed zero even the event at time 0 stays pending. It isn't lost: it fires below,
        // once the animator is enabled and time moves.
        animator.Speed = 0f;
        t.Step(60);
        Assert.Empty(log);

        animator.Speed = 1f;
        animator.Enabled = false;
        t.Step(60);
        Assert.Empty(log);

        animator.Enabled = true;
        t.Step(60);
        Assert.Equal(["start", "start", "complete", "complete"], log);
    }

    /// <summary>Hides its object, sets a trigger and shows it again from inside an event, like a present box being reset.</summary>
    private sealed class Box : Component
    {
        public List<string> Log { get; } = new();

        private void onOpen() => Log.Add("open");

        /// <summary>
        /// Deactivating the object resets its animator, so the "End" trigger set in between must
        /// not survive reactivation. The delivery in progress has to notice the reset and drop
        /// "afterComplete", although it is due at the same time.
        /// </summary>
        private void onComplete()
        {
            Log.Add("complete");
            GameObject.SetActive(false);
            GetComponent<Animator>()!.SetTrigger("End");
            GameObject.SetActive(true);
        }

        private void afterComplete() => Log.Add("after");
    }

    [Fact]
    public void An_event_that_toggles_its_object_stops_the_pass_and_the_animator_starts_over()
    {
        using var t = new TestWorld();
        var bob = new AnimationClip("bob", 1f, loop: true).Curve("", AnimProperty.LocalPositionY, Ease.InOut, (0f, 0f), (0.5f, 0.2f), (1f, 0f));
        var open = new AnimationClip("open", 1f)
            .Curve("", AnimProperty.LocalScaleX, Ease.Back, (0f, 1f), (1f, 2f))
            .Event(0.5f, "onOpen")
            .Event(1f, "onComplete")
            .Event(1f, "afterComplete");
        var controller = new AnimatorController.Builder("PresentBox")
            .Trigger("Start").Trigger("End")
            .State("present_loop", bob)
            .State("open", open)
            .Transition("present_loop", "open").WhenTrigger("Start")
            .Transition("open", "present_loop").WhenTrigger("End")
            .Build();
        var go = new GameObject(t.World, "Box");
        var box = go.AddComponent<Box>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        t.Step();
        animator.SetTrigger("Start");
        // One frame enters "open" at time 0 and sixty play it to its end. The remaining nine or so
        // run the restarted loop to about 0.15, which is why the normalized time must stay below
        // 0.25.
        t.Step(70);

        Assert.Equal(["open", "complete"], box.Log);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("present_loop"));
        Assert.True(info.NormalizedTime < 0.25f, $"normalized time {info.NormalizedTime}");
        Assert.False(animator.GetBool("End"));
        // "open" would have left the scale at 2 and "bob" doesn't drive it, so 1 shows that the
        // reset restored the pose from before the animation.
        Assert.Equal(1f, go.Transform.LocalScale.X);
        Assert.Equal(0, t.World.ExceptionCount);
    }
}
