/*
 * Checks that physics steps and ray casts leave the managed heap alone once their working storage
 * has grown. A grid of slabs and trigger zones is built, three balls slide through the top row,
 * and the same loop runs twice: first to warm up, then between two readings of the thread's
 * allocation counter. The contact counter proves that triggers really fired, since an idle scene
 * would pass for nothing.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Physics;

public sealed class AllocationTests
{
    private sealed class ContactCounter : Component
    {
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Steps_and_ray_casts_allocate_nothing_once_warm()
    {
        using var t = new TestWorld();
        for (var i = 0; i < 100; i++)
        {
            PhysicsFixture.Box(new Vector3((i % 10) * 2f, -0.2f - (i / 10 * 3.5f), 0f), new Vector3(1.5f, 0.4f, 2f), name: $"slab {i}");
            var zone = PhysicsFixture.Box(new Vector3((i % 10) * 2f, 0.5f - (i / 10 * 3.5f), 0f), new Vector3(1f, 1f, 1f), name: $"zone {i}");
            zone.IsTrigger = true;
        }

        // Replaced in the loop below, so the final check reads the last and fastest ball, which
        // moves at 5 units per second.
        var counter = new ContactCounter();
        for (var i = 0; i < 3; i++)
        {
            // Sliding along the top row through its zones: contacts begin and end all the time.
            var body = PhysicsFixture.SphereBody(new Vector3(-1f, 0.25f + (i * 0.01f), (i * 0.6f) - 0.6f), gravity: false, name: $"body {i}");
            body.Velocity = new Vector3(3f + i, 0f, 0f);
            counter = body.GameObject.AddComponent<ContactCounter>();
        }

        // The caller owns the hit buffer and reuses it, so the casts need no result array of their
        // own.
        var hits = new RaycastHit[8];
        for (var i = 0; i < 100; i++)
        {
            t.World.Physics.Step(PhysicsFixture.Step);
            t.World.Physics.Raycast(new Vector3(1f, 1f, 0f), -Vector3.UnitY, 40f, hits);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            t.World.Physics.Step(PhysicsFixture.Step);
            t.World.Physics.Raycast(new Vector3(1f, 1f, 0f), -Vector3.UnitY, 40f, hits);
        }

        // Taken before the assertions, because building the interpolated message allocates.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Enters > 3 && counter.Exits > 3, $"{counter.Enters} enters, {counter.Exits} exits at {counter.Transform.Position} v {counter.GetComponent<Rigidbody>()!.Velocity}");
        Assert.Equal(0, allocated);
    }
}
