/*
 * Provides the shared scene builders, stepping helper and small test components for the physics
 * tests. The builders create objects in World.Current, so a world must exist before they are
 * called, and they return the collider or body for the test to adjust further. Steps then advances
 * the world, which drives the components: Thruster pushes its body in every fixed step, and
 * TriggerLog records the trigger hooks.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in the current world and steps them one fixed step per frame.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>
    /// The frame time equals the fixed step, so count frames give count physics steps and a test
    /// can turn steps into seconds: 50 steps are one second.
    /// </summary>
    public static void Steps(this TestWorld t, int count) => t.Step(count, Step);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} within {tolerance}, was {actual}.");
        }
    }

    public static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, string name = "box", Transform? parent = null)
    {
        var go = parent is null ? new GameObject(World.Current!, name) : new GameObject(name, parent);
        // Set after parenting and in world space, so a parent's own placement does not shift the
        // box.
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A wide floor slab whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Slab(float top, float thickness = 0.4f, bool oneWay = false, string name = "slab")
    {
        // The box is placed by its centre, half a thickness below the top: Slab(2) is centred at
        // 1.8 and spans 1.6 to 2. It reaches 5 units along x and 2 along z to either side.
        var slab = Box(new Vector3(0f, top - (thickness / 2f), 0f), new Vector3(10f, thickness, 4f), name: name);
        slab.IsOneWay = oneWay;
        return slab;
    }

    public static Rigidbody SphereBody(Vector3 position, float radius = 0.25f, bool gravity = true, string name = "ball")
    {
        var go = new GameObject(World.Current!, name);
        go.Transform.Position = position;
        // The radius is also the height at which the ball rests above a surface.
        go.AddComponent<SphereCollider>().Radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return body;
    }

    public static Rigidbody BoxBody(Vector3 position, Vector3 size, bool gravity = true, string name = "crate")
    {
        var go = new GameObject(World.Current!, name);
        go.Transform.Position = position;
        // Takes the full size, not half extents, so a crate rests at half its y size above a
        // surface.
        go.AddComponent<BoxCollider>().Size = size;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>A ball or a cube reaching <paramref name="halfHeight"/> from its position.</summary>
    public static Rigidbody Body(string kind, Vector3 position, float halfHeight = 0.25f, bool gravity = true) => kind switch
    {
        "sphere" => SphereBody(position, halfHeight, gravity),
        "box" => BoxBody(position, new Vector3(halfHeight * 2f), gravity),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}

/// <summary>Writes "object:phase:other" for every trigger hook its object receives.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Can be replaced by a list shared between several objects, which then holds their events in
    /// the order they came.
    /// </summary>
    public List<string> Log = new();

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name}:enter:{other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Log.Add($"{Name}:stay:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name}:exit:{other.Name}");
}

/// <summary>Applies a constant acceleration every fixed step, as a controller replacing gravity does.</summary>
internal sealed class Thruster : Component
{
    public Vector3 Acceleration { get; set; }
    /// <summary>
    /// Infinite by default, so the cap has no effect unless a test sets it.
    /// </summary>
    public float MaxUpSpeed { get; set; } = float.PositiveInfinity;

    protected internal override void OnFixedUpdate()
    {
        // The body must sit on the same object as the thruster; without one the next line would
        // throw.
        var body = GetComponent<Rigidbody>()!;
        // Only upward speed is capped; falling is left alone.
        if (body.Velocity.Y > MaxUpSpeed)
        {
            body.Velocity = body.Velocity with { Y = MaxUpSpeed };
        }

        // Acceleration mode leaves mass out, so light and heavy bodies are pulled alike. The force
        // lasts one step and has to be added again in each.
        body.AddForce(Acceleration, ForceMode.Acceleration);
    }
}
