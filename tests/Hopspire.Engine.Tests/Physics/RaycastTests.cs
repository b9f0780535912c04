/*
 * Casts rays through small scenes and checks which colliders come back, in what order, and with
 * what distance, point and normal. Each test creates its own TestWorld before its colliders, since
 * the fixture helpers are handed no world. Two query forms are covered: Raycast fills the caller's
 * array and returns how many entries it wrote, while RaycastAll returns an array of its own. Most
 * scenes are queried without a physics step, so colliders have to be visible to rays as soon as
 * they are added.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>Boxes whose tops lie 5, 1 (a trigger) and 3 below the origin, registered in that order.</summary>
    private static (BoxCollider Far, BoxCollider Trigger, BoxCollider Near) Stack()
    {
        // A box of size 1 reaches 0.5 above its centre, so a centre at -5.5 puts the top at -5.
        // With the farthest box registered first, a result left in registration order would read
        // 5, 1, 3 and fail the order checks.
        var far = PhysicsFixture.Box(new Vector3(0f, -5.5f, 0f), Vector3.One, name: "far");
        var trigger = PhysicsFixture.Box(new Vector3(0f, -1.5f, 0f), Vector3.One, name: "trigger");
        trigger.IsTrigger = true;
        var near = PhysicsFixture.Box(new Vector3(0f, -3.5f, 0f), Vector3.One, name: "near");
        return (far, trigger, near);
    }

    [Fact]
    public void Every_hit_is_returned_nearest_first_with_triggers()
    {
        using var t = new TestWorld();
        var (far, trigger, near) = Stack();
        var hits = new RaycastHit[8];

        // The direction has length 3 on purpose. Distances must still come back in world units (1,
        // 3, 5), and the limit of 10 must not be scaled by that length either.
        var count = t.World.Physics.Raycast(Vector3.Zero, Down * 3f, 10f, hits);
        Assert.Equal(3, count);
        // Only the first count entries are compared, because the array has room for 8 and the rest
        // is not part of the result.
        Assert.Equal([trigger, near, far], hits[..count].ToArray().Select(h => (Collider)h.Collider));
        Assert.Equal([1f, 3f, 5f], hits[..count].ToArray().Select(h => h.Distance));
        Assert.Equal(new Vector3(0f, -3f, 0f), hits[1].Point);
        Assert.Equal(Vector3.UnitY, hits[1].Normal);
    }

    [Theory]
    [InlineData(4f, -1, true, 8, "trigger near")]
    [InlineData(3f, -1, true, 8, "trigger near")]       // a hit exactly at the limit counts
    [InlineData(2.9f, -1, true, 8, "trigger")]
    [InlineData(10f, -1, false, 8, "near far")]
    [InlineData(10f, ~(1 << 4), true, 8, "trigger far")] // "near" sits on layer 4
    [InlineData(10f, -1, true, 2, "trigger near")]       // no room: the nearest are kept
    [InlineData(10f, -1, true, 1, "trigger")]
    public void Distance_layers_triggers_and_room_limit_the_hits(float maxDistance, int layerMask, bool includeTriggers, int room, string expected)
    {
        using var t = new TestWorld();
        var (_, _, near) = Stack();
        // Only this box leaves its starting layer, so the mask ~(1 << 4), with every bit set but
        // bit 4, drops it and keeps the other two.
        near.GameObject.Layer = 4;
        // The array length is the only way the room limit reaches the query. With room for 2 the
        // tops at 1 and 3 must win, although the box at 5 was registered first.
        var hits = new RaycastHit[room];

        var count = t.World.Physics.Raycast(Vector3.Zero, Down, maxDistance, hits, layerMask, includeTriggers);
        Assert.Equal(expected, string.Join(' ', hits.Take(count).Select(h => h.Collider.Name)));
    }

    [Fact]
    public void Turned_boxes_and_spheres_give_their_own_surface_point_and_normal()
    {
        using var t = new TestWorld();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        PhysicsFixture.Box(new Vector3(0f, -2f, 0f), Vector3.One, tilt, name: "ramp");
        var ballObject = new GameObject(t.World, "ball");
        ballObject.Transform.Position = new Vector3(4f, 0f, 0f);
        ballObject.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f; // the largest scale makes it radius 1

        var ramp = t.World.Physics.RaycastAll(Vector3.Zero, Down, 10f);
        Assert.Single(ramp);
        // The ray runs down through the box's centre, 2 below the origin. A face turned by 30
        // degrees is met 0.5 / cos 30° = 0.577 above that centre, so the distance is about 1.423.
        Assert.Equal(2f - (0.5f / MathF.Cos(MathF.PI / 6f)), ramp[0].Distance, 4);
        PhysicsFixture.Near(Vector3.Transform(Vector3.UnitY, tilt), ramp[0].Normal);

        var ball = t.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 10f);
        // The ball's centre is at x = 4 and its scaled radius is 1, so the surface is met at 3.
        // Using the x scale alone or the largest one gives the same radius here.
        Assert.Equal(3f, ball[0].Distance, 4);
        PhysicsFixture.Near(-Vector3.UnitX, ball[0].Normal);
        PhysicsFixture.Near(new Vector3(3f, 0f, 0f), ball[0].Point);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_hits_it_at_zero_and_goes_on()
    {
        using var t = new TestWorld();
        var own = PhysicsFixture.SphereBody(Vector3.Zero, radius: 0.5f, name: "own");
        PhysicsFixture.Slab(-0.5f, name: "floor");
        t.Steps(1);

        // The start is about 0.28 from the sphere's centre, inside its radius of 0.5. It is taken
        // from the body's position after the step, not from the position it was created at.
        var hits = t.World.Physics.RaycastAll(own.Position + new Vector3(0.2f, 0.2f, 0f), Down, 1f);
        Assert.Equal(["own", "floor"], hits.Select(h => h.Collider.Name));
        Assert.Equal(0f, hits[0].Distance);
        // There is no surface crossing at distance zero, so the expected normal is simply the
        // reverse of the ray's direction.
        Assert.Equal(Vector3.UnitY, hits[0].Normal);
        // The start is 0.2 above the sphere's centre and the floor is 0.5 below it, which gives
        // 0.7.
        Assert.Equal(0.7f, hits[1].Distance, 4);
    }

    [Fact]
    public void Long_lists_are_collected_whole_and_bad_rays_hit_nothing()
    {
        using var t = new TestWorld();
        for (var i = 0; i < 40; i++)
        {
            // Tops lie at -0.5, -2.5 and so on down to -78.5. The call below gives no distance, so
            // its default must reach the last box.
            PhysicsFixture.Box(new Vector3(0f, -1f - (2f * i), 0f), Vector3.One, name: $"b{i}");
        }

        var all = t.World.Physics.RaycastAll(Vector3.Zero, Down);
        Assert.Equal(40, all.Length);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"b{i}"), all.Select(h => h.Collider.Name));

        var hits = new RaycastHit[4];
        // A zero direction, a negative distance and a NaN distance must each return 0 instead of
        // throwing. The last call is a valid ray that points away from the boxes.
        Assert.Equal(0, t.World.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f, hits));
        Assert.Equal(0, t.World.Physics.Raycast(Vector3.Zero, Down, -1f, hits));
        Assert.Equal(0, t.World.Physics.Raycast(Vector3.Zero, Down, float.NaN, hits));
        Assert.Equal(0, t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitY, 100f, hits));
    }

    [Fact]
    public void Rays_see_colliders_where_they_are_now_not_at_the_last_step()
    {
        using var t = new TestWorld();
        var box = PhysicsFixture.Box(new Vector3(0f, -1.5f, 0f), Vector3.One);
        t.Steps(1);
        // No step follows the move, so the two casts below only pass if the query uses the current
        // transform: the old place is empty and the new one is hit.
        box.Transform.Position = new Vector3(5f, -1.5f, 0f);
        var hits = new RaycastHit[4];

        Assert.Equal(0, t.World.Physics.Raycast(Vector3.Zero, Down, 10f, hits));
        Assert.Equal(1, t.World.Physics.Raycast(new Vector3(5f, 0f, 0f), Down, 10f, hits));
        box.Enabled = false;
        // Switching the collider off also takes effect for rays at once, again with no step in
        // between.
        Assert.Equal(0, t.World.Physics.Raycast(new Vector3(5f, 0f, 0f), Down, 10f, hits));
    }
}
