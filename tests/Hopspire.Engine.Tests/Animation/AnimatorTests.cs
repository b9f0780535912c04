/*
 * Runs the animator state machine frame by frame and checks its states, parameters, blending and
 * the values it writes to objects. A typical test builds a controller, attaches it with the rig,
 * steps the world, then reads the state info and the x position of the child "Part". Setting a
 * parameter only records it; transitions are evaluated during a step. The frame that takes a
 * triggered transition enters the new state at time 0, so tests often step one frame more than the
 * playing time they need. Clips are mostly linear, which lets a position be read as elapsed time.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A root with an animator and one child "Part" whose x the clips move.</summary>
    private static (GameObject Root, Animator Animator, Transform Part) Rig(AnimatorController controller)
    {
        // Uses the current world, so the test must create its TestWorld first. The default step is
        // a sixtieth of a second.
        var root = new GameObject(World.Current!, "Rig");
        var part = new GameObject("Part", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, animator, part);
    }

    /// <summary>x goes from <paramref name="from"/> to <paramref name="to"/> linearly over the clip.</summary>
    private static AnimationClip Slide(string name, float length, float from, float to, bool loop = false) =>
        new AnimationClip(name, length, loop).Curve("Part", AnimProperty.LocalPositionX, Ease.Linear, (0f, from), (length, to));

    /// <summary>
    /// "Idle" is added first and is therefore the default state. It has no clip, and "Move" has no
    /// way out, so a test that enters "Move" stays there.
    /// </summary>
    private static AnimatorController IdleMove(float moveLength = 1f) =>
        new AnimatorController.Builder("Floor")
            .Trigger("IsMove")
            .State("Idle")
            .State("Move", Slide("move", moveLength, 0f, 10f))
            .Transition("Idle", "Move").WhenTrigger("IsMove")
            .Build();

    [Fact]
    public void A_trigger_starts_its_transition_once_and_is_consumed()
    {
        using var t = new TestWorld();
        var controller = new AnimatorController.Builder("Pop")
            .Trigger("Plus")
            .State("Idle")
            .State("Plus", Slide("plus", 0.5f, 0f, 1f))
            .Transition("Idle", "Plus").WhenTrigger("Plus")
            .Transition("Plus", "Idle").ExitTime(1f)
            .Build();
        var (_, animator, _) = Rig(controller);
        t.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        // Setting the trigger changes no state by itself; the next step takes the transition and
        // clears the trigger.
        animator.SetTrigger("Plus");
        Assert.True(animator.GetBool("Plus"));
        t.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Plus"));
        Assert.False(animator.GetBool("Plus"));

        // Once back in Idle nothing restarts it: the trigger was used up by the first transition.
        t.Step(40);
        // Forty frames outlast the half-second clip, so the exit-time transition has already
        // returned to "Idle".
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        t.Step(5);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        // A trigger nobody consumes stays set until it is reset.
        animator.Play("Plus");
        // The only transition that reads this trigger leaves from "Idle", so nothing consumes it
        // while "Plus" is playing.
        animator.SetTrigger("Plus");
        t.Step(3);
        Assert.True(animator.GetBool("Plus"));
        animator.ResetTrigger("Plus");
        Assert.False(animator.GetBool("Plus"));
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.1)]
    [InlineData(0.35)]
    public void Exit_time_chains_carry_the_time_beyond_the_exit_point(double frame)
    {
        using var t = new TestWorld();
        // Raises the cap on frame time above the longest case, 0.35 s, so the frame isn't
        // shortened.
        t.World.Time.MaximumDeltaTime = 1f;
        var controller = new AnimatorController.Builder("Chain")
            .State("A", Slide("a", 0.25f, 0f, 1f))
            .State("B", Slide("b", 0.25f, 1f, 2f))
            .State("C", Slide("c", 1f, 2f, 3f))
            .Transition("A", "B").ExitTime(1f)
            .Transition("B", "C").ExitTime(1f)
            .Build();
        var (_, animator, part) = Rig(controller);

        // Gives 42, 7 or 2 frames, 0.7 s in each case. With 0.35 s frames, the first one ends "A"
        // at 0.25 and carries 0.1 into "B"; the second brings "B" to 0.45, so it ends at 0.25 and
        // "C" starts with 0.2 already played.
        var frames = (int)Math.Round(0.7 / frame);
        t.Step(frames, frame);
        var elapsed = frames * (float)frame;

        // A and B take 0.5 s together, whatever the frame length; C has played the rest.
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("C"));
        // Normalized time multiplied by the state's length gives seconds, so this compares the
        // time played in "C" with what is left after "A" and "B".
        Assert.Equal(elapsed - 0.5f, info.NormalizedTime * info.Length, 3);
        Assert.Equal(2f + elapsed - 0.5f, part.LocalPosition.X, 3);
    }

    [Fact]
    public void A_non_looping_state_holds_its_last_pose_and_its_normalized_time_passes_one()
    {
        using var t = new TestWorld();
        var (_, animator, part) = Rig(IdleMove(moveLength: 0.5f));
        t.Step();
        animator.SetTrigger("IsMove");

        // The trigger's frame enters Move at time 0; thirty more frames play its half second.
        t.Step(31);
        var atEnd = animator.GetCurrentStateInfo(0).NormalizedTime;
        // The tolerance absorbs the rounding from adding up thirty frame times.
        Assert.True(atEnd >= 1f - 1e-4f, $"normalized time {atEnd}");

        t.Step(30);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Move"));
        // Sixty frames of playing are 1 s, twice the clip's length, so normalized time is close to
        // 2. It keeps counting while the pose stays at the last key.
        Assert.True(info.NormalizedTime > 1.9f, $"normalized time {info.NormalizedTime}");
        Assert.Equal(10f, part.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Speed_scales_playback(float speed)
    {
        using var t = new TestWorld();
        // The clip moves one unit per second for 10 s, so after 60 frames both x and the seconds
        // played equal the speed. The default state advances from the first step, without the
        // extra frame that a triggered transition costs.
        var controller = new AnimatorController.Builder("Loop")
            .State("Spin", Slide("spin", 10f, 0f, 10f))
            .Build();
        var (_, animator, part) = Rig(controller);
        animator.Speed = speed;
        t.Step(60);

        Assert.Equal(speed, animator.GetCurrentStateInfo(0).NormalizedTime * 10f, 3);
        Assert.Equal(speed, part.LocalPosition.X, 3);
    }

    [Fact]
    public void A_state_speed_parameter_multiplies_the_state_speed()
    {
        using var t = new TestWorld();
        var controller = new AnimatorController.Builder("Shake")
            .Float("Rate", 1f)
            .State("Shake", Slide("shake", 10f, 0f, 10f), speed: 2f, speedParameter: "Rate")
            .Build();
        var (_, animator, part) = Rig(controller);
        animator.SetFloat("Rate", 1.5f);
        t.Step(60);
        // The state's speed of 2 times the parameter's 1.5 gives 3, so one second of frames plays
        // three seconds of the clip.
        Assert.Equal(3f, part.LocalPosition.X, 3);
        // The state info reports the product, not the 2 given to the builder.
        Assert.Equal(3f, animator.GetCurrentStateInfo(0).Speed, 5);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_time_and_resumes_where_it_stopped()
    {
        using var t = new TestWorld();
        var (_, animator, part) = Rig(IdleMove());
        t.Step();
        animator.SetTrigger("IsMove");
        t.Step(31);
        // The trigger's frame plus thirty more bring the state to about 0.5, well inside the clip,
        // so a clamped end can't be mistaken for a held pose.
        var time = animator.GetCurrentStateInfo(0).NormalizedTime;
        var x = part.LocalPosition.X;

        animator.Enabled = false;
        t.Step(30);
        Assert.Equal(time, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(x, part.LocalPosition.X);

        animator.Enabled = true;
        t.Step(6);
        // Six frames are 0.1 s of a one-second clip. The thirty disabled frames must not be caught
        // up.
        Assert.Equal(time + 0.1f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Move"));
    }

    [Fact]
    public void Reactivating_the_object_resets_state_parameters_and_the_driven_pose()
    {
        using var t = new TestWorld();
        // The clip starts at x = 3 and "Part" is placed at -2 below, so the restored pose can't be
        // confused with the clip's first key.
        var controller = new AnimatorController.Builder("Floor")
            .Trigger("IsMove")
            .Bool("Flag")
            .State("Idle")
            .State("Move", Slide("move", 1f, 3f, 10f))
            .Transition("Idle", "Move").WhenTrigger("IsMove")
            .Build();
        var (root, animator, part) = Rig(controller);
        // Has to be set before the first step, so that it counts as the pose from before any
        // animation.
        part.LocalPosition = new System.Numerics.Vector3(-2f, 0f, 0f);
        t.Step();
        animator.SetTrigger("IsMove");
        animator.SetBool("Flag", true);
        t.Step(30);
        Assert.True(part.LocalPosition.X > 3f);

        // A pooled object comes back: idle again, at the pose it had before any animation.
        root.SetActive(false);
        root.SetActive(true);
        // State, time and parameters are already reset when SetActive returns; the position is
        // checked after a further step, with "Idle" driving nothing.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(animator.GetBool("Flag"));
        t.Step();
        Assert.Equal(-2f, part.LocalPosition.X);
    }

    [Fact]
    public void A_cross_fade_blends_both_live_poses_and_is_halfway_at_half_its_duration()
    {
        using var t = new TestWorld();
        // "Low" holds x at 0 and "High" moves from 10 at ten units per second, so the blended x
        // depends only on the weight and on how long "High" has played.
        var controller = new AnimatorController.Builder("Fade")
            .Trigger("Go")
            .State("Low", Slide("low", 1f, 0f, 0f, loop: true))
            .State("High", Slide("high", 2f, 10f, 30f))
            .Transition("Low", "High").WhenTrigger("Go").Blend(0.5f)
            .Build();
        var (_, animator, part) = Rig(controller);
        t.Step();
        animator.SetTrigger("Go");
        t.Step();
        // This frame only starts the fade. Until it finishes, the source remains the current state
        // and the destination is reported as the next one.
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Low"));
        Assert.True(animator.GetNextStateInfo(0).IsName("High"));

        t.Step(15);
        // High has played 0.25 s (x = 12.5); Low stays at 0; the weight is one half.
        Assert.Equal(6.25f, part.LocalPosition.X, 3);

        t.Step(15);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("High"));
        // "High" has played since the fade began, not since it ended: 0.5 s at ten units per
        // second from 10 gives 15.
        Assert.Equal(15f, part.LocalPosition.X, 3);
    }

    [Fact]
    public void A_property_only_one_side_animates_fades_against_its_value_when_the_fade_began()
    {
        using var t = new TestWorld();
        // Drives only the y scale, at a constant 3, while "Slide" drives only x. Each property is
        // therefore animated on one side of the fade.
        var grow = new AnimationClip("grow", 1f).Curve("Part", AnimProperty.LocalScaleY, Ease.Linear, (0f, 3f), (1f, 3f));
        var controller = new AnimatorController.Builder("Fade")
            .State("Slide", Slide("slide", 1f, 4f, 4f))
            .State("Grow", grow)
            .Build();
        var (_, animator, part) = Rig(controller);
        t.Step();
        Assert.Equal(4f, part.LocalPosition.X);

        // The duration is in seconds. The fade starts at the call, so all fifteen frames count:
        // 0.25 of 0.5 s gives a weight of one half, and y is 1 + (3 - 1) * 0.5 = 2.
        animator.CrossFadeInFixedTime("Grow", 0.5f);
        t.Step(15);
        // x: from Slide's 4 towards its value at the start (4, it has no other); y: from 1 towards 3.
        Assert.Equal(4f, part.LocalPosition.X, 4);
        Assert.Equal(2f, part.LocalScale.Y, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_time_at_once()
    {
        using var t = new TestWorld();
        var (_, animator, part) = Rig(IdleMove());
        t.Step();
        // The third argument is a normalized time. Unlike a trigger, Play changes the state before
        // the next step, as the checks below show without stepping.
        animator.Play("Move", 0, 0.5f);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Move"));
        Assert.Equal(0.5f, info.NormalizedTime);

        t.Step(6);
        // Six frames add 0.1 to the starting time of 0.5, and the clip reaches 10 at time 1, so x
        // is 6.
        Assert.Equal(6f, part.LocalPosition.X, 3);

        // Unknown states are reported and ignored.
        animator.Play("Nowhere");
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Move"));
    }

    [Fact]
    public void Copies_of_a_template_animate_independently()
    {
        using var t = new TestWorld();
        var template = GameObject.CreateTemplate(t.World, "FLOOR");
        new GameObject("Part", template.Transform);
        template.AddComponent<Animator>().Controller = IdleMove();

        var a = t.World.Instantiate(template);
        var b = t.World.Instantiate(template);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        // Copies share one controller, so the current state, time and parameter values must be
        // kept per animator and not in the controller.
        Assert.Same(animA.Controller, animB.Controller);
        t.Step();

        animA.SetTrigger("IsMove");
        t.Step(30);
        Assert.True(animA.GetCurrentStateInfo(0).IsName("Move"));
        Assert.True(animB.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(animB.GetBool("IsMove"));
        // One of the thirty frames enters "Move"; the other 29 take x to about 4.8. The second
        // copy and the template must not move with it.
        Assert.True(a.Transform.Find("Part")!.LocalPosition.X > 4f);
        Assert.Equal(0f, b.Transform.Find("Part")!.LocalPosition.X);
        Assert.Equal(0f, template.Transform.Find("Part")!.LocalPosition.X);

        // A copy of a live, moving object starts over in its own default state.
        var c = t.World.Instantiate(a);
        var animC = c.GetComponent<Animator>()!;
        // Instantiating from an object in "Move" copies neither its state nor its trigger history.
        // This holds before the copy's first step, and ten steps later it is still idle.
        Assert.True(animC.GetCurrentStateInfo(0).IsName("Idle"));
        t.Step(10);
        Assert.True(animA.GetCurrentStateInfo(0).IsName("Move"));
        Assert.True(animC.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData("bool", true, 0f, 0, true)]
    [InlineData("bool", false, 0f, 0, false)]
    [InlineData("float greater", false, 0.6f, 0, true)]
    [InlineData("float greater", false, 0.5f, 0, false)]
    [InlineData("float less", false, 0.4f, 0, true)]
    [InlineData("float less", false, 0.5f, 0, false)]
    [InlineData("int greater", false, 0f, 3, true)]
    [InlineData("int greater", false, 0f, 2, false)]
    [InlineData("int equals", false, 0f, 3, true)]
    [InlineData("int equals", false, 0f, 2, false)]
    [InlineData("all", true, 0.6f, 3, true)]
    [InlineData("all", true, 0.6f, 2, false)]
    public void Conditions_compare_parameters_and_must_all_hold(string condition, bool b, float f, int i, bool fires)
    {
        using var t = new TestWorld();
        var builder = new AnimatorController.Builder("Test")
            .Bool("B").Float("F").Int("I")
            .State("From")
            .State("To")
            .Transition("From", "To");
        // The thresholds are strict: 0.5 is neither greater nor less than 0.5, and 2 isn't greater
        // than 2. An integer parameter can be compared with a float threshold.
        builder = condition switch
        {
            "bool" => builder.WhenBool("B", true),
            "float greater" => builder.WhenGreater("F", 0.5f),
            "float less" => builder.WhenLess("F", 0.5f),
            "int greater" => builder.WhenGreater("I", 2f),
            "int equals" => builder.WhenEquals("I", 3),
            _ => builder.WhenBool("B", true).WhenGreater("F", 0.5f).WhenEquals("I", 3),
        };
        var (_, animator, _) = Rig(builder.Build());
        animator.SetBool("B", b);
        animator.SetFloat("F", f);
        animator.SetInteger("I", i);
        // One step is enough, because transitions out of the default state are already evaluated
        // in the first frame.
        t.Step();
        Assert.Equal(fires ? "To" : "From", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Any_state_transitions_are_checked_first_and_can_restart_their_own_state()
    {
        using var t = new TestWorld();
        // None of the states has an outgoing transition of its own, so the state can change only
        // through the any-state transitions.
        var controller = new AnimatorController.Builder("Curtain")
            .Trigger("open").Trigger("close")
            .State("Idle")
            .State("Open", Slide("open", 0.5f, 0f, -4f))
            .State("Close", Slide("close", 0.5f, -4f, 0f))
            .AnyTransition("Open").WhenTrigger("open")
            .AnyTransition("Close").WhenTrigger("close")
            .Build();
        var (_, animator, part) = Rig(controller);
        t.Step();
        animator.SetTrigger("open");
        t.Step(40);
        var info = animator.GetCurrentStateInfo(0);
        // After the entry frame, 39 frames play 0.65 s of a 0.5 s clip, so normalized time is
        // about 1.3 and x rests on the last key.
        Assert.True(info.IsName("Open") && info.NormalizedTime >= 1f);
        Assert.Equal(-4f, part.LocalPosition.X);

        animator.SetTrigger("close");
        t.Step(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Close"));
        animator.SetTrigger("close");
        // "Close" has been playing for several frames. Its own transition fires again and
        // re-enters it, and the entry frame leaves its time at exactly 0.
        t.Step();
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Built_in_and_component_properties_are_driven_and_an_unbound_path_is_skipped()
    {
        using var t = new TestWorld();
        // Mixes transform, material and active-state properties with "alpha", which is named by a
        // string and handled by the Fader component. The last path has no matching object.
        var clip = new AnimationClip("all", 1f)
            .Curve("Part", AnimProperty.LocalEulerZ, Ease.Linear, (0f, 0f), (1f, 90f))
            .Curve("Part", AnimProperty.ColorA, Ease.Linear, (0f, 1f), (1f, 0f))
            .Curve("Part", AnimProperty.TextureOffsetY, Ease.Linear, (0f, 0f), (1f, 2f))
            .Curve("Part", AnimProperty.Active, Ease.Step, (0f, 1f), (0.5f, 0f))
            .Curve("Part", "alpha", Ease.Linear, (0f, 0f), (1f, 1f))
            .Curve("Missing/Child", AnimProperty.LocalScaleX, Ease.Linear, (0f, 0f), (1f, 1f));
        var (_, animator, part) = Rig(new AnimatorController.Builder("All").State("All", clip).Build());
        // The renderer and the fader are added after the controller is assigned but before the
        // first step, and their curves must still take effect.
        var renderer = part.GameObject.AddComponent<MeshRenderer>();
        var shared = new Material("shared");
        renderer.SharedMaterial = shared;
        var fader = part.GameObject.AddComponent<Fader>();

        t.Step(15);
        // A quarter of the clip has played: 90 * 0.25 = 22.5 degrees, alpha 1 - 0.25 = 0.75,
        // offset 2 * 0.25 = 0.5 and fader 0.25.
        Assert.Equal(22.5f, part.LocalEulerAngles.Z, 2);
        Assert.Equal(0.75f, renderer.Material.Color.A, 3);
        Assert.Equal(0.5f, renderer.Material.MainTextureOffset.Y, 3);
        // The color is written to the renderer's own material, so other users of the shared one
        // keep an alpha of 1.
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(0.25f, fader.Alpha, 3);
        Assert.True(part.GameObject.ActiveSelf);

        t.Step(15);
        // At 0.5 s the step curve reaches 0 and deactivates "Part". The animator sits on the root,
        // so it isn't switched off by its own curve.
        Assert.False(part.GameObject.ActiveSelf);
        Assert.Equal(0, t.World.ExceptionCount);
    }

    [Fact]
    public void Unknown_parameters_and_a_missing_controller_are_ignored()
    {
        using var t = new TestWorld();
        var (_, animator, _) = Rig(IdleMove());
        animator.SetTrigger("Nope");
        // "IsMove" exists but is a trigger, so writing a float to it is ignored and reading it as
        // one gives 0.
        animator.SetFloat("IsMove", 2f);
        Assert.Equal(0f, animator.GetFloat("IsMove"));

        var bare = new GameObject(t.World, "Bare").AddComponent<Animator>();
        bare.SetTrigger("IsMove");
        // Without a controller there is no state, and the info has an empty name instead of the
        // call throwing.
        Assert.Equal(string.Empty, bare.GetCurrentStateInfo(0).Name);
        t.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0, t.World.ExceptionCount);
        // A bad layer index throws, unlike an unknown parameter or state name.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentStateInfo(1));
    }

    [Fact]
    public void A_nan_speed_stalls_the_animator_without_hanging_the_frame()
    {
        using var t = new TestWorld();
        var controller = new AnimatorController.Builder("Loop")
            .State("A", Slide("a", 0.2f, 0f, 1f, loop: true))
            .State("B")
            .Transition("A", "B").ExitTime(0.5f)
            .Build();
        var (_, animator, _) = Rig(controller);
        // Comparisons such as < and >= are false for NaN, so a loop that uses up frame time across
        // wraps and exits might never see its end condition. The test expects three steps to
        // return with the state still "A" and no exception counted.
        animator.Speed = float.NaN;
        t.Step(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("A"));
        Assert.Equal(0, t.World.ExceptionCount);
    }

    /// <summary>
    /// Each entry is a function, so the faulty calls run inside the test and not while the data is
    /// being created.
    /// </summary>
    public static TheoryData<string, Func<AnimatorController.Builder, AnimatorController.Builder>> Mistakes => new()
    {
        { "no states", b => b },
        { "unknown destination", b => b.State("A").Transition("A", "B").ExitTime(1f) },
        { "unknown parameter", b => b.State("A").State("B").Transition("A", "B").WhenTrigger("Go") },
        { "wrong parameter type", b => b.Float("F").State("A").State("B").Transition("A", "B").WhenTrigger("F") },
        { "no condition or exit time", b => b.State("A").State("B").Transition("A", "B") },
        { "any-state exit time", b => b.State("A").AnyTransition("A").ExitTime(1f) },
        { "speed parameter not a float", b => b.Bool("S").State("A", speed: 1f, speedParameter: "S") },
        { "unknown default", b => b.State("A").Default("B") },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void The_builder_rejects_mistakes(string mistake, Func<AnimatorController.Builder, AnimatorController.Builder> author)
    {
        // Authoring and Build run under the same recorder, so a mistake may be rejected at either
        // point. The expected type is InvalidOperationException, where clip mistakes give
        // ArgumentException.
        var thrown = Record.Exception(() => author(new AnimatorController.Builder("Bad")).Build());
        Assert.True(thrown is InvalidOperationException, $"{mistake}: {thrown?.GetType().Name ?? "accepted"}");
    }

    /// <summary>A stand-in for a UI component that exposes an animatable value.</summary>
    private sealed class Fader : Component, IAnimatedProperties
    {
        public float Alpha { get; private set; }

        /// <summary>
        /// Maps a curve's property name to an id that the getter and setter then receive; -1 means
        /// the component has no such property. With a single property, those two can ignore the id.
        /// </summary>
        public int FindAnimatedProperty(string name) => name == "alpha" ? 0 : -1;

        public float GetAnimatedProperty(int id) => Alpha;

        public void SetAnimatedProperty(int id, float value) => Alpha = value;
    }
}
