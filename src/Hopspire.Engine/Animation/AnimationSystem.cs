namespace Hopspire.Engine;

/// <summary>Advances every animator once per frame, after the routines.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(World world) => World = world;

    public World World { get; }

    internal void Update(float dt)
    {
    }
}
