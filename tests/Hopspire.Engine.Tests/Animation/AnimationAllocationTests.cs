/*
 * Guards the rule that a running animation step makes no garbage. Twenty animated objects share
 * one controller and run 600 frames to warm up, then 600 more while the thread's allocated bytes
 * are counted. The setup mixes curves, a property found by name, events, triggers, blends and
 * spring bones, so that an allocation in one of these paths shows up.
 */
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Animation;

public sealed class AnimationAllocationTests
{
    private sealed class Counter : Component, IAnimatedProperties
    {
        public int Calls;
        public float Alpha;

        /// <summary>
        /// The name is turned into a number once found, and reads and writes then go by that
        /// number; -1 means there is no such property.
        /// </summary>
        public int FindAnimatedProperty(string name) => name == "alpha" ? 0 : -1;

        public float GetAnimatedProperty(int id) => Alpha;

        public void SetAnimatedProperty(int id, float value) => Alpha = value;

        /// <summary>
        /// Called by the clip's event through its name, so the two must be renamed together. Each
        /// call adds 7, the length of "SE_Jump".
        /// </summary>
        private void onTick(string text) => Calls += text.Length;

        private void finishAnim() => Calls++;
    }

    [Fact]
    public void The_animation_step_allocates_nothing_once_running()
    {
        using var t = new TestWorld();
        // First and last angle are equal, so the loop has no jump. At rate 1.5 its 0.3 s pass in
        // 0.2 s, or 12 frames.
        var loop = new AnimationClip("loop", 0.3f, loop: true)
            .Curve("Part", AnimProperty.LocalEulerZ, Ease.InOut, (0f, -10f), (0.15f, 10f), (0.3f, -10f))
            .Curve("Part", AnimProperty.ColorA, Ease.Linear, (0f, 1f), (0.3f, 0.5f))
            .Curve("Part", "alpha", Ease.Out, (0f, 0f), (0.3f, 1f))
            .Event(0.1f, "onTick", "SE_Jump");
        var move = new AnimationClip("move", 0.4f)
            .Curve("Part", AnimProperty.LocalPositionX, Ease.Back, (0f, 0f), (0.4f, 3f))
            .Event(0.4f, "finishAnim");
        var controller = new AnimatorController.Builder("Busy")
            .Trigger("IsMove").Float("Rate", 1.5f)
            .State("Loop", loop, speedParameter: "Rate")
            .State("Move", move)
            .AnyTransition("Move", canTransitionToSelf: false).WhenTrigger("IsMove")
            .Transition("Move", "Loop").ExitTime(1f).Blend(0.1f)
            .Build();

        var animators = new List<Animator>();
        var roots = new List<Transform>();
        for (var i = 0; i < 20; i++)
        {
            var root = new GameObject(t.World, "Floor" + i);
            var part = new GameObject("Part", root.Transform);
            part.AddComponent<MeshRenderer>();
            part.AddComponent<Counter>();
            root.AddComponent<Counter>();
            var ear = new GameObject("Ear", part.Transform);
            ear.Transform.LocalPosition = Vector3.UnitY;
            ear.AddComponent<SpringBone>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animators.Add(animator);
            roots.Add(root.Transform);
        }

        void Frames(int count, int start)
        {
            for (var f = start; f < start + count; f++)
            {
                if (f % 30 == 0)
                {
                    // A trigger every 30 frames reaches each of the 20 animators once in 600
                    // frames, so warm-up and measured run both play every Move.
                    animators[f / 30 % animators.Count].SetTrigger("IsMove");
                }

                roots[f % roots.Count].LocalPosition = new Vector3(MathF.Sin(f * 0.1f), 0f, 0f);
                t.World.Animation.Update(1f / 60f);
            }
        }

        // Lets one-time costs, such as buffers growing to size, fall outside the measurement.
        Frames(600, 0);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600, 600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this, a step that did nothing would pass as free of allocations.
        Assert.True(roots[0].GetComponent<Counter>()!.Calls > 0);
    }
}
