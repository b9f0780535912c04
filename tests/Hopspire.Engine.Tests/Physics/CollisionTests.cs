/*
 * Checks how moving bodies meet colliders: resting, fast impacts, one-way surfaces, turned and
 * tilted boxes, stacked bodies, ignored layers and a jump between floors. Each test opens a
 * TestWorld first, because the fixture helpers build into World.Current, then steps the scene and
 * compares where bodies end up. Expected heights come from geometry: the surface's top plus half
 * the body's height. Where a test needs a stronger pull than gravity, it switches gravity off and
 * adds a Thruster through the extension at the end.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void A_dropped_body_comes_to_rest_on_a_box_and_stays(string kind)
    {
        using var t = new TestWorld();
        PhysicsFixture.Slab(0f);
        var body = PhysicsFixture.Body(kind, new Vector3(0.5f, 2f, 0f));
        // Gravity is off so that the thruster's 45 units per second squared is the whole downward
        // pull.
        body.UseGravity = false;
        body.AddThruster(new Vector3(0f, -45f, 0f));

        t.Steps(50);
        var rest = body.Position;
        PhysicsFixture.Near(new Vector3(0.5f, 0.25f, 0f), rest);

        // Ten seconds under a strong downward pull: no sinking, no jitter, no sideways creep.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 500; i++)
        {
            t.Steps(1);
            lowest = MathF.Min(lowest, body.Position.Y);
            highest = MathF.Max(highest, body.Position.Y);
            // Exactly zero, not merely small: the speed gained from the pull in each step has to
            // be removed by the contact in that same step.
            Assert.Equal(0f, body.Velocity.Y);
        }

        Assert.True(highest - lowest < 1e-5f, $"rest height wandered by {highest - lowest}");
        // The band above covers height alone; comparing whole positions also catches sideways
        // creep.
        PhysicsFixture.Near(rest, body.Position, 1e-5f);
    }

    [Theory]
    [InlineData("sphere", 0f, -1f)]  // falling onto a slab
    [InlineData("box", 0f, -1f)]
    [InlineData("sphere", 1f, 0f)]   // thrown at a wall
    [InlineData("box", 1f, 0f)]
    public void A_body_at_twenty_units_per_second_does_not_pass_through_a_thin_slab(string kind, float dx, float dy)
    {
        using var t = new TestWorld();
        var direction = new Vector3(dx, dy, 0f);
        // A small body moves 0.4 per step: stepped whole, it would skip from short of the slab to past its middle.
        var slabSize = dy != 0f ? new Vector3(10f, 0.4f, 4f) : new Vector3(0.4f, 10f, 4f);
        // The near face lies at 2.95. After seven whole steps the body would be at 2.8 with its
        // front at 2.9, still short of the slab; after eight it would be at 3.2, beyond the slab's
        // middle at 3.15.
        PhysicsFixture.Box(direction * 3.15f, slabSize);
        var body = PhysicsFixture.Body(kind, Vector3.Zero, halfHeight: 0.1f, gravity: false);
        body.Velocity = direction * 20f;

        // Unhindered, the body would travel 20 · 0.4 = 8 units, well beyond the slab.
        t.Steps(20);
        // Stopped against the near face: 3.15 − 0.2 (half the slab) − 0.1 (half the body).
        PhysicsFixture.Near(direction * 2.85f, body.Position);
        Assert.Equal(0f, Vector3.Dot(body.Velocity, direction));
    }

    [Fact]
    public void A_one_way_surface_lets_a_body_through_from_below_and_holds_it_from_above()
    {
        using var t = new TestWorld();
        PhysicsFixture.Slab(2f, oneWay: true);
        var body = PhysicsFixture.SphereBody(Vector3.Zero, gravity: false);
        body.Velocity = new Vector3(0f, 12f, 0f);

        // Half a second at 12 units per second covers 6 units, enough to rise from 0 through the
        // slab, which spans 1.6 to 2.
        t.Steps(25);
        Assert.True(body.Position.Y > 2.5f, $"stopped below at {body.Position.Y}");

        // The same speed downwards, now starting from above the top face, so this time the surface
        // must hold.
        body.Velocity = new Vector3(0f, -12f, 0f);
        t.Steps(25);
        PhysicsFixture.Near(new Vector3(0f, 2.25f, 0f), body.Position);
        Assert.Equal(0f, body.Velocity.Y);

        // Sideways into it while below its top: passes too.
        var side = PhysicsFixture.SphereBody(new Vector3(-7f, 1.8f, 0f), gravity: false, name: "side");
        side.Velocity = new Vector3(10f, 0f, 0f);
        t.Steps(150);
        Assert.True(side.Position.X > 6f, $"stopped at {side.Position.X}");
    }

    [Fact]
    public void A_one_way_surface_holds_a_resting_body_while_the_surface_moves()
    {
        using var t = new TestWorld();
        var slab = PhysicsFixture.Slab(0f, oneWay: true);
        var body = PhysicsFixture.BoxBody(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        body.AddThruster(new Vector3(0f, -45f, 0f));
        // Lets the body fall the quarter unit to the surface and settle before the slab starts to
        // move.
        t.Steps(20);

        // The surface rises under a body that is not its child: the body rides on it.
        for (var i = 0; i < 50; i++)
        {
            // The slab is moved by its transform, 0.05 per step or 2.5 units per second, so it
            // overlaps the body before each step. A one-way rule that treated any overlap as
            // coming from below would drop the body here.
            slab.Transform.Position += new Vector3(0f, 0.05f, 0f);
            t.Steps(1);
            Assert.Equal(slab.Bounds.Max.Y + 0.25f, body.Position.Y, 3);
        }

        // It sinks faster than the body falls at first: the body drops after it and lands again, never through it.
        for (var i = 0; i < 50; i++)
        {
            slab.Transform.Position -= new Vector3(0f, 0.05f, 0f);
            t.Steps(1);
            // Distance between the body's underside and the slab's top; negative means it has sunk
            // in.
            var gap = body.Position.Y - 0.25f - slab.Bounds.Max.Y;
            // From rest the body gains 45 · 0.02 = 0.9 units per second each step, so it needs
            // about three steps to match the slab's 2.5. The upper limit allows that short lag,
            // the lower one only rounding.
            Assert.InRange(gap, -1e-3f, 0.1f);
        }

        t.Steps(5);
        Assert.Equal(slab.Bounds.Max.Y + 0.25f, body.Position.Y, 4);
    }

    [Theory]
    [InlineData(0f, true)]     // over the middle of the turned box
    [InlineData(1.2f, false)]  // inside its bounds, off its turned outline
    public void A_turned_box_stops_bodies_by_its_outline_not_its_bounds(float x, bool rests)
    {
        using var t = new TestWorld();
        // A 2 × 2 square turned 45° about y: its bounds reach 1.41 along x and z, its outline at (1.2, 1.2) does not.
        PhysicsFixture.Box(new Vector3(0f, -0.2f, 0f), new Vector3(2f, 0.4f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        // The outline is where |x| + |z| = 1.41. At (1.2, 1.2) the sum is 2.4, which leaves the
        // ball about 0.7 away from the edge, far more than its radius of 0.1.
        var body = PhysicsFixture.SphereBody(new Vector3(x, 1f, x), radius: 0.1f);

        t.Steps(60);
        if (rests)
        {
            PhysicsFixture.Near(new Vector3(x, 0.1f, x), body.Position);
        }
        else
        {
            // Well below the box's underside at −0.4, so the ball has fallen past it and is not
            // just sinking slowly.
            Assert.True(body.Position.Y < -1f, $"held at {body.Position.Y}");
        }
    }

    [Fact]
    public void A_tilted_box_pushes_out_along_its_face_and_keeps_the_sliding_velocity()
    {
        using var t = new TestWorld();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        var ramp = PhysicsFixture.Box(Vector3.Zero, new Vector3(20f, 0.4f, 4f), tilt);
        // The ramp's upward face direction, (−0.5, 0.87, 0) for this 30° tilt; the checks below
        // split position and velocity along it.
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        // Measured along the normal, the centre starts 0.87 from the ramp's centre plane and
        // touches at 0.45, so the ball falls first and brings speed into the contact.
        var body = PhysicsFixture.SphereBody(new Vector3(0f, 1f, 0f));

        t.Steps(40);
        // On the face (radius plus half the thickness from the centre plane), moving along it, not into it.
        Assert.Equal(0.45f, Vector3.Dot(body.Position - ramp.Transform.Position, normal), 3);
        Assert.True(Vector3.Dot(body.Velocity, normal) > -1e-4f);
        Assert.True(body.Velocity.Length() > 1f, "the tangential part was lost");
        // Works out to (−0.87, −0.5, 0): along the face, to the left and down.
        var downhill = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, normal));
        Assert.True(Vector3.Dot(body.Velocity, downhill) > 0f, $"sliding the wrong way: {body.Velocity}");
    }

    [Fact]
    public void Bodies_stop_against_other_bodies_and_kinematic_ones()
    {
        using var t = new TestWorld();
        // The pillar's top is at 0, so the balls should stack with centres at 0.25 and 0.75.
        var pillar = PhysicsFixture.BoxBody(new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 1f));
        pillar.IsKinematic = true;
        var lower = PhysicsFixture.SphereBody(new Vector3(0f, 1f, 0f), name: "lower");
        var upper = PhysicsFixture.SphereBody(new Vector3(0f, 2f, 0f), name: "upper");

        t.Steps(100);
        PhysicsFixture.Near(new Vector3(0f, 0.25f, 0f), lower.Position, 1e-3f);
        PhysicsFixture.Near(new Vector3(0f, 0.75f, 0f), upper.Position, 1e-3f);
        // Zero tolerance: a kinematic body must not be pushed at all by what lands on it.
        PhysicsFixture.Near(new Vector3(0f, -0.5f, 0f), pillar.Position, 0f);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_collide()
    {
        using var t = new TestWorld();
        var slab = PhysicsFixture.Slab(0f);
        slab.GameObject.Layer = 3;
        var ghost = PhysicsFixture.SphereBody(new Vector3(-1f, 1f, 0f), name: "ghost");
        ghost.GameObject.Layer = 5;
        // A control that keeps its default layer: it must land on the very slab the ghost falls
        // through.
        var solid = PhysicsFixture.SphereBody(new Vector3(1f, 1f, 0f), name: "solid");
        t.World.Physics.IgnoreLayerCollision(3, 5);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.True(t.World.Physics.GetIgnoreLayerCollision(5, 3));

        t.Steps(60);
        Assert.True(ghost.Position.Y < -1f);
        PhysicsFixture.Near(new Vector3(1f, 0.25f, 0f), solid.Position);
    }

    [Fact]
    public void The_jump_clears_the_floor_spacing_and_lands_on_the_next_floor()
    {
        using var t = new TestWorld();
        const float spacing = 3.5f;
        PhysicsFixture.Slab(0f, oneWay: true, name: "floor 0");
        PhysicsFixture.Slab(spacing, oneWay: true, name: "floor 1");
        var body = PhysicsFixture.BoxBody(new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f), gravity: false);
        var thruster = body.AddThruster(new Vector3(0f, -45f, 0f));
        // Above the jump's 19 units per second, so the cap does not cut the jump short.
        thruster.MaxUpSpeed = 20f;
        t.Steps(10);
        // Measured after settling, so that apex and landing height are relative to the true rest
        // position.
        var start = body.Position.Y;

        body.Velocity = Vector3.Zero;
        // With a mass of 1 this gives 19 units per second. The rise is roughly 19² / (2 · 45) =
        // 4.0 units, a little less in discrete steps, against the 3.5 needed.
        body.AddForce(new Vector3(0f, 19f, 0f), ForceMode.Impulse);
        var apex = start;
        for (var i = 0; i < 100; i++)
        {
            t.Steps(1);
            apex = MathF.Max(apex, body.Position.Y);
        }

        // The underside has to rise above the next floor's top, or the one-way surface would let
        // the body fall back through.
        Assert.True(apex - start > spacing, $"apex {apex - start} above the start");
        Assert.Equal(start + spacing, body.Position.Y, 4);
        Assert.Equal(0f, body.Velocity.Y);
        Console.WriteLine($"jump apex: {apex - start:F4} units above the start");
    }
}

internal static class ThrusterExtensions
{
    /// <summary>
    /// Returns the component so that a caller can go on to set MaxUpSpeed, which otherwise stays
    /// unlimited.
    /// </summary>
    public static Thruster AddThruster(this Rigidbody body, Vector3 acceleration)
    {
        var thruster = body.GameObject.AddComponent<Thruster>();
        thruster.Acceleration = acceleration;
        return thruster;
    }
}
