using System.Collections.Generic;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

/// <summary>
/// Advances every animator once per frame, after the routines and before the late per-frame hooks, in the order
/// they were enabled; then the spring bones, so they follow the pose the animators just wrote.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Registry<Animator> animators = new(static a => a.animationSlot, static (a, s) => a.animationSlot = s);
    private readonly Registry<SpringBone> springBones = new(static b => b.animationSlot, static (b, s) => b.animationSlot = s);

    internal AnimationSystem(World world)
    {
        World = world;
        Log = world.LoggerFactory.CreateLogger("Animation");
    }

    public World World { get; }

    internal ILogger Log { get; }

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);

    internal void Add(SpringBone bone) => springBones.Add(bone);

    internal void Remove(SpringBone bone) => springBones.Remove(bone);

    internal void Update(float dt)
    {
        var count = animators.Count;
        for (var i = 0; i < count && i < animators.Count; i++)
        {
            var a = animators[i];
            if (a is null)
            {
                continue;
            }

            try
            {
                a.Advance(dt);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, a);
            }
        }

        count = springBones.Count;
        for (var i = 0; i < count && i < springBones.Count; i++)
        {
            var b = springBones[i];
            if (b is null)
            {
                continue;
            }

            try
            {
                b.Simulate(dt);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, b);
            }
        }

        animators.Compact();
        springBones.Compact();
    }

    /// <summary>Components in registration order; a removal leaves a hole until the pass ends, so walking stays valid.</summary>
    private sealed class Registry<T>(Func<T, int> getSlot, Action<T, int> setSlot)
        where T : Component
    {
        private readonly List<T?> items = new(64);
        private bool holes;

        public int Count => items.Count;

        public T? this[int i] => items[i];

        public void Add(T item)
        {
            if (getSlot(item) >= 0)
            {
                return;
            }

            setSlot(item, items.Count);
            items.Add(item);
        }

        public void Remove(T item)
        {
            var slot = getSlot(item);
            if (slot < 0)
            {
                return;
            }

            items[slot] = null;
            setSlot(item, -1);
            holes = true;
        }

        public void Compact()
        {
            if (!holes)
            {
                return;
            }

            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var item = items[read];
                if (item is null)
                {
                    continue;
                }

                setSlot(item, write);
                items[write++] = item;
            }

            items.RemoveRange(write, items.Count - write);
            holes = false;
        }
    }
}
