/*
 * Steps small worlds and compares the trigger hooks each object received with the expected list of
 * enter, stay and exit entries. Logged puts a TriggerLog on a collider's object, and its entries
 * read "own object:event:other collider". Logs have to be attached before the steps whose events
 * they should record. Contacts are worked out during a step, so a change made between steps shows
 * up in the logs only after the next one.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private static TriggerLog Logged(Collider c)
    {
        // An existing log is reused, so calling this twice for one object does not record its
        // events twice.
        var log = c.GameObject.GetComponent<TriggerLog>() ?? c.GameObject.AddComponent<TriggerLog>();
        return log;
    }

    private static BoxCollider Zone(string name, Vector3 center, Vector3 size)
    {
        var zone = PhysicsFixture.Box(center, size, name: name);
        zone.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void Hooks_go_enter_stay_exit_to_each_colliders_own_object_only()
    {
        using var t = new TestWorld();
        // Registered first, so its pairs sort first; its enter still comes after the other gate's exit.
        var far = Logged(Zone("far", new Vector3(4.1f, 0f, 0f), Vector3.One));
        // This zone spans x = 2 to 3 and the far one 3.6 to 4.6. The gap is chosen so that the
        // runner leaves one and enters the other in the same step, at x = 3.4.
        var near = Logged(Zone("near", new Vector3(2.5f, 0f, 0f), Vector3.One));
        var runner = PhysicsFixture.SphereBody(Vector3.Zero, gravity: false, name: "runner");
        var runnerLog = Logged(runner.GetComponent<Collider>()!);
        // The sensor is a child of the runner, so it moves with that body but has a GameObject and
        // a log of its own.
        var sensorObject = new GameObject("sensor", runner.Transform);
        var sensor = sensorObject.AddComponent<SphereCollider>();
        // At 1.8 the sensor's edge is at 2.05, inside the near zone, and at 3.4 it is at 3.15,
        // outside. That gives it the same enter and exit steps as the runner, which the comparison
        // of the two logs relies on.
        sensor.Radius = 0.25f;
        sensor.IsTrigger = true;
        var sensorLog = Logged(sensor);
        runner.Velocity = new Vector3(10f, 0f, 0f);

        // Forty steps of 0.2 carry the runner to x = 8, well clear of both zones, so each contact
        // has had its exit.
        t.Steps(40);

        // 0.2 per step: touching "near" (within the contact offset) from x = 1.8 to 3.2, "far" from 3.4 to 4.8.
        string[] expected =
        [
            "runner:enter:near", .. Enumerable.Repeat("runner:stay:near", 7),
            "runner:exit:near", "runner:enter:far", .. Enumerable.Repeat("runner:stay:far", 7),
            "runner:exit:far",
        ];
        // The sensor's contacts do not reach the body's object, and a body's own colliders never pair.
        Assert.Equal(expected, runnerLog.Log);
        // The runner's list is reused with only the owner's name swapped. Eight touching steps per
        // zone make one enter and seven stays.
        Assert.Equal(expected.Select(e => e.Replace("runner:", "sensor:")), sensorLog.Log);
        // The zone hears of the body's collider and of the child's separately, with one enter for
        // each.
        Assert.Equal(["near:enter:runner", "near:enter:sensor"], near.Log.Where(e => e.Contains(":enter:")));
        Assert.Equal(2, near.Log.Count(e => e.Contains(":exit:")));
        Assert.Equal(2, far.Log.Count(e => e.Contains(":exit:")));
        // Once all contacts have ended no pair may stay stored, or pairs would pile up over a long
        // run.
        Assert.Equal(0, t.World.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData("visitor", "disable collider")]
    [InlineData("visitor", "deactivate")]
    [InlineData("visitor", "destroy")]
    [InlineData("zone", "disable collider")]
    [InlineData("zone", "deactivate")]
    [InlineData("zone", "destroy")]
    public void A_collider_that_goes_away_ends_its_contacts_with_an_exit(string side, string how)
    {
        using var t = new TestWorld();
        var zone = Zone("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var zoneLog = Logged(zone);
        var visitor = PhysicsFixture.SphereBody(Vector3.Zero, name: "visitor");
        // A kinematic visitor stays where it was put, inside the zone, so only the chosen removal
        // can end the contact.
        visitor.IsKinematic = true;
        var visitorLog = Logged(visitor.GetComponent<Collider>()!);
        // Three steps give one enter and two stays, which proves the contact is running before it
        // is taken away.
        t.Steps(3);
        Assert.Equal(["zone:enter:visitor", "zone:stay:visitor", "zone:stay:visitor"], zoneLog.Log);

        // Picks the collider to remove and its log, and the name and log of the one that remains,
        // so the checks below serve both sides.
        var (gone, goneLog, other, otherLog) = side == "zone"
            ? ((Collider)zone, zoneLog, "visitor", visitorLog)
            : (visitor.GetComponent<Collider>()!, visitorLog, "zone", zoneLog);
        // The logs are emptied so that the comparisons below see only what follows the removal.
        goneLog.Log.Clear();
        otherLog.Log.Clear();
        switch (how)
        {
            case "disable collider":
                gone.Enabled = false;
                break;
            case "deactivate":
                gone.GameObject.SetActive(false);
                break;
            default:
                // A destroy takes effect at the end of the frame, after that frame's step.
                t.World.Destroy(gone.GameObject);
                // The object is still there during this step, so both sides may log one more stay.
                // The logs are therefore cleared again, and the exit has to come from the steps
                // after the destroy.
                t.Steps(1);
                Assert.True(gone.IsDestroyed);
                goneLog.Log.Clear();
                otherLog.Log.Clear();
                break;
        }

        t.Steps(3);
        // Three steps must yield exactly one exit: no stay after the removal and no repeated exit.
        Assert.Equal([$"{other}:exit:{gone.Name}"], otherLog.Log);
        // Only components still running hear of it: those beside a switched-off collider.
        Assert.Equal(how == "disable collider" ? [$"{gone.Name}:exit:{other}"] : [], goneLog.Log);
        Assert.Equal(0, t.World.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Removes itself from inside its own enter hook, by switching off its collider and then its
    /// object, while that enter is still being delivered to the other side. Taken counts how often
    /// the hook ran.
    /// </summary>
    private sealed class Pickup : Component
    {
        public int Taken;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Taken++;
            GetComponent<Collider>()!.Enabled = false;
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void Both_sides_hear_an_enter_even_when_the_first_hook_removes_its_collider()
    {
        using var t = new TestWorld();
        var coin = Zone("coin", new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var pickup = coin.GameObject.AddComponent<Pickup>();
        var player = PhysicsFixture.SphereBody(Vector3.Zero, gravity: false, name: "player");
        var playerLog = Logged(player.GetComponent<Collider>()!);
        player.Velocity = new Vector3(5f, 0f, 0f);

        // At 0.1 per step the player travels 3 units, right through the coin at x = 1. A coin that
        // still took part would leave stays in the log.
        t.Steps(30);
        Assert.Equal(1, pickup.Taken);
        // The exit follows the enter with no stay between them, although the coin vanished in the
        // middle of the enter.
        Assert.Equal(["player:enter:coin", "player:exit:coin"], playerLog.Log);
    }

    [Fact]
    public void Pairs_without_a_body_or_without_a_trigger_report_nothing()
    {
        using var t = new TestWorld();
        // The zone and the wall overlap completely, but neither has a body. The solid has a body
        // and overlaps the block from x = 3 to 3.5, but neither of those is a trigger.
        var staticZone = Logged(Zone("zone", Vector3.Zero, Vector3.One));
        var wall = Logged(PhysicsFixture.Box(Vector3.Zero, Vector3.One, name: "wall"));
        var solid = PhysicsFixture.BoxBody(new Vector3(3f, 0f, 0f), Vector3.One, gravity: false, name: "solid");
        var solidLog = Logged(solid.GetComponent<Collider>()!);
        Logged(PhysicsFixture.Box(new Vector3(3.5f, 0f, 0f), Vector3.One, name: "block"));

        t.Steps(10);
        Assert.Empty(staticZone.Log);
        Assert.Empty(wall.Log);
        Assert.Empty(solidLog.Log);
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void A_throwing_hook_is_reported_and_the_other_components_still_hear()
    {
        using var t = new TestWorld();
        var zone = Zone("zone", Vector3.Zero, Vector3.One);
        // The throwing component shares the object with the log and is added ahead of it, so the
        // log's entry shows that the exception did not end the delivery.
        zone.GameObject.AddComponent<Throwing>();
        var zoneLog = Logged(zone);
        PhysicsFixture.SphereBody(Vector3.Zero, gravity: false, name: "body");

        t.Steps(1);
        // The exception does not come out of Steps. It is counted by the world instead.
        Assert.Equal(1, t.World.ExceptionCount);
        Assert.Equal(["zone:enter:body"], zoneLog.Log);
    }
}
