/*
 * Checks that a simulation depends on nothing but its seed. Run builds a tower of slowly turning
 * one-way floors with trigger zones, lets three hopping bodies loose in it, and records their
 * positions in every frame along with all their trigger events. The test compares two runs of one
 * seed exactly, then a run of another seed to show that the trace does react to its input.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Turns its object about z at a fixed rate every frame, as a floor's animation would.</summary>
    private sealed class Twister : Component
    {
        public float DegreesPerSecond { get; set; }

        protected internal override void OnUpdate() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime);
    }

    /// <summary>Jumps every so many fixed steps while the downward pull stands in for gravity.</summary>
    private sealed class Hopper : Component
    {
        private int steps;

        protected internal override void OnFixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // Counts fixed steps rather than time, so the jumps fall on the same steps in every
            // run.
            if (++steps % 45 == 0)
            {
                // Clears the vertical speed first, so that a hop starts equally strong whether the
                // body was resting or falling.
                body.Velocity = body.Velocity with { Y = 0f };
                body.AddForce(new Vector3(0f, 19f, 0f), ForceMode.Impulse);
            }

            // Applied on jump steps too, so the first step of a hop already loses some speed to
            // the pull.
            body.AddForce(new Vector3(0f, -45f, 0f), ForceMode.Acceleration);
        }
    }

    private static (List<int> Trace, List<string> Contacts, float Highest) Run(ulong seed)
    {
        using var t = new TestWorld(seed);
        for (var floor = 0; floor < 12; floor++)
        {
            var slab = PhysicsFixture.Slab(floor * 3.5f, oneWay: true, name: $"floor {floor}");
            slab.Size = new Vector3(3f, 0.4f, 3f);
            // Random values are drawn in a fixed order, twelve turning rates and then x and z for
            // each body. Changing that order changes the scene a seed produces.
            slab.GameObject.AddComponent<Twister>().DegreesPerSecond = t.World.Random.Range(-20f, 20f);
            // As a child of the slab the zone turns with it. It spans 0.2 to 0.6 above the slab's
            // centre, so it begins at the top face, where a standing body is bound to touch it.
            var zone = new GameObject($"zone {floor}", slab.Transform).AddComponent<BoxCollider>();
            zone.Center = new Vector3(0f, 0.4f, 0f);
            zone.Size = new Vector3(3f, 0.4f, 3f);
            zone.IsTrigger = true;
        }

        var contacts = new List<string>();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var position = new Vector3(t.World.Random.Range(-1f, 1f), 1f, t.World.Random.Range(-1f, 1f));
            var body = i == 0 ? PhysicsFixture.BoxBody(position, new Vector3(0.5f), gravity: false) : PhysicsFixture.SphereBody(position, gravity: false, name: $"ball {i}");
            body.GameObject.AddComponent<Hopper>();
            // All bodies write to one list, so the order of events between bodies is compared as
            // well.
            body.GameObject.AddComponent<TriggerLog>().Log = contacts;
            bodies.Add(body);
        }

        var trace = new List<int>();
        var highest = float.MinValue;
        for (var frame = 0; frame < 900; frame++)
        {
            t.Step();
            foreach (var body in bodies)
            {
                var p = body.Position;
                // Raw bits make the comparison exact: even a difference in the last digit, or
                // between 0 and −0, counts.
                trace.Add(BitConverter.SingleToInt32Bits(p.X));
                trace.Add(BitConverter.SingleToInt32Bits(p.Y));
                trace.Add(BitConverter.SingleToInt32Bits(p.Z));
                highest = MathF.Max(highest, p.Y);
            }
        }

        return (trace, contacts, highest);
    }

    [Fact]
    public void The_same_inputs_give_the_same_run_bit_for_bit()
    {
        var first = Run(7);
        var second = Run(7);

        // The run must have climbed and touched things, or equality would prove little.
        Assert.True(first.Highest > 3.5f, $"highest {first.Highest}");
        Assert.Contains(first.Contacts, c => c.Contains(":enter:zone 1"));
        Assert.Equal(first.Trace, second.Trace);
        Assert.Equal(first.Contacts, second.Contacts);
        Assert.NotEqual(first.Trace, Run(8).Trace);
    }
}
