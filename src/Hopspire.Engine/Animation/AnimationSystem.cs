using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

/// <summary>
/// Advances every animator once per frame, after the routines and before the late per-frame hooks, in the order
/// they were enabled; then the spring bones, so they follow the pose the animators just wrote.
/// </summary>
public sealed class AnimationSystem
{
    private readonly SlotList<Animator> _animators = new(static a => a.animationSlot, static (a, s) => a.animationSlot = s);
    private readonly SlotList<SpringBone> _springBones = new(static b => b.animationSlot, static (b, s) => b.animationSlot = s);

    internal AnimationSystem(World world)
    {
        World = world;
        Log = world.LoggerFactory.CreateLogger("Animation");
    }

    public World World { get; }

    internal ILogger Log { get; }

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Add(SpringBone bone) => _springBones.Add(bone);

    internal void Remove(SpringBone bone) => _springBones.Remove(bone);

    internal void Update(float dt)
    {
        Run(_animators, dt);
        Run(_springBones, dt);
    }

    /// <summary>Steps each item once; items enabled during the pass wait for the next frame.</summary>
    private void Run<T>(SlotList<T> list, float dt)
        where T : Component, IAnimationStep
    {
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var item = list[i];
            if (item is null)
            {
                continue;
            }

            try
            {
                item.Advance(dt);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, item);
            }
        }

        list.Compact();
    }
}

/// <summary>A component the animation system steps once per frame.</summary>
internal interface IAnimationStep
{
    void Advance(float deltaTime);
}
