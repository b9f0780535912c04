namespace Hopspire.Engine;

/// <summary>Rigid bodies, colliders and triggers, integrated in the fixed step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    internal void Step(float dt)
    {
    }
}

/// <summary>A collision or trigger volume on an object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
