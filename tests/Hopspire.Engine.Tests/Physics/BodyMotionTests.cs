/*
 * Pins down how a rigid body moves when nothing is in its way, and which body a collider belongs
 * to. Each test opens a TestWorld, builds bodies in it, sets velocity, forces or constraints, and
 * then advances in fixed steps of 0.02 seconds, so expected values follow from step count times
 * 0.02. Several tests read the state before the first step as well, because forces and
 * MovePosition are queued and take effect only when physics steps.
 */
using System.Numerics;

namespace Hopspire.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    [Theory]
    [InlineData(ForceMode.Impulse, 5f)]          // 10 / 2
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 · 0.02
    [InlineData(ForceMode.Force, 0.1f)]          // 10 / 2 · 0.02
    public void Force_modes_change_velocity_at_the_next_step(ForceMode mode, float expected)
    {
        using var t = new TestWorld();
        var body = PhysicsFixture.SphereBody(Vector3.Zero, gravity: false);
        // A mass other than 1 separates the modes that divide by mass from those that do not.
        body.Mass = 2f;
        body.AddForce(new Vector3(0f, 10f, 0f), mode);
        // AddForce only queues the change; velocity must stay untouched until the step.
        Assert.Equal(Vector3.Zero, body.Velocity);

        t.Steps(1);
        Assert.Equal(expected, body.Velocity.Y, 5);
        // Velocity is updated before position, so the first step already moves the body at its new
        // speed: an impulse gives 5 · 0.02 = 0.1.
        Assert.Equal(expected * PhysicsFixture.Step, body.Position.Y, 5);

        // Applied once: the next step keeps the velocity.
        t.Steps(1);
        Assert.Equal(expected, body.Velocity.Y, 5);
    }

    [Fact]
    public void Gravity_accelerates_bodies_that_use_it()
    {
        using var t = new TestWorld();
        var falling = PhysicsFixture.SphereBody(Vector3.Zero);
        var floating = PhysicsFixture.SphereBody(new Vector3(5f, 0f, 0f), gravity: false);
        t.World.Physics.Gravity = new Vector3(0f, -10f, 0f);

        // Fifty steps of 0.02 make one second, so a pull of −10 gives a speed of −10.
        t.Steps(50);
        Assert.Equal(-10f, falling.Velocity.Y, 4);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        Assert.Equal(0f, floating.Position.Y);
    }

    [Fact]
    public void Kinematic_bodies_are_not_integrated_and_ignore_forces()
    {
        using var t = new TestWorld();
        var body = PhysicsFixture.SphereBody(new Vector3(0f, 1f, 0f));
        body.IsKinematic = true;
        // Velocity can be set on a kinematic body and is kept, but it does not move the body.
        body.Velocity = new Vector3(3f, 0f, 0f);
        body.AddForce(Vector3.UnitY * 100f, ForceMode.Impulse);

        t.Steps(20);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.Position);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Velocity);

        // The impulse given while kinematic is gone once the body is dynamic again.
        body.IsKinematic = false;
        // Without this, gravity would alter the velocity in the step below and hide whether the
        // old impulse leaked through.
        body.UseGravity = false;
        t.Steps(1);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Velocity);
    }

    [Fact]
    public void A_body_under_a_moving_parent_is_carried_and_adds_its_own_motion()
    {
        using var t = new TestWorld();
        var platform = new GameObject(t.World, "platform");
        var go = new GameObject("rider", platform.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 1f);
        // The rider sits on the platform's y axis, so the turn leaves its position alone. It does
        // turn the parent's axes: a velocity wrongly taken as local would carry the rider along x
        // instead of z.
        platform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        for (var i = 0; i < 50; i++)
        {
            // The platform is moved by its transform before the step, so the body has to pick up
            // the parent's motion and add its own 0.02 along z on top.
            platform.Transform.Position += new Vector3(0.1f, 0f, 0f);
            t.Steps(1);
        }

        // Five units of carrying, one unit of its own world-space velocity, whatever the parent's rotation.
        Assert.Equal(5f, body.Position.X, 3);
        Assert.Equal(1f, body.Position.Y, 4);
        Assert.Equal(1f, body.Position.Z, 3);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        using var t = new TestWorld();
        var body = PhysicsFixture.BoxBody(Vector3.Zero, Vector3.One, gravity: false);
        // Each frozen axis is paired with a free one that also has speed, which shows that the
        // constraint stops one axis and not the whole motion.
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX;
        body.Velocity = new Vector3(1f, 0f, 1f);
        body.AngularVelocity = new Vector3(2f, MathF.PI, 0f);

        t.Steps(50);
        Assert.Equal(1f, body.Position.X, 4);
        Assert.Equal(0f, body.Position.Z);
        // The frozen part of the angular velocity is cleared, not merely left unused.
        Assert.Equal(0f, body.AngularVelocity.X);

        // π rad/s about y for one second: half a turn, and nothing about x.
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.Equal(-1f, forward.Z, 3);
        Assert.Equal(0f, forward.Y, 4);
    }

    [Fact]
    public void MovePosition_places_the_body_at_the_next_step()
    {
        using var t = new TestWorld();
        var body = PhysicsFixture.SphereBody(Vector3.Zero, gravity: false);
        body.MovePosition(new Vector3(2f, 3f, 0f));
        // The move is a request for the next step, so the old position is still reported here.
        Assert.Equal(Vector3.Zero, body.Position);

        t.Steps(1);
        Assert.Equal(new Vector3(2f, 3f, 0f), body.Position);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything: a check written as mass
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_positive_is_refused(float mass)
    {
        using var t = new TestWorld();
        var body = PhysicsFixture.SphereBody(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        // The refused value must not be stored; the body keeps its default mass of 1.
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void Copies_of_a_template_body_start_at_rest_with_their_own_registration()
    {
        using var t = new TestWorld();
        var template = GameObject.CreateTemplate(t.World, "avatar");
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        var templateBody = template.AddComponent<Rigidbody>();
        // The template gets both a velocity and a queued force, so a copy that inherited either
        // would fail the checks below.
        templateBody.Velocity = new Vector3(0f, 7f, 0f);
        templateBody.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        // A template's body takes no part in the simulation, so it is not counted.
        Assert.Equal(0, t.World.Physics.BodyCount);

        var a = t.World.Instantiate(template, new Vector3(-2f, 1f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        var b = t.World.Instantiate(template, new Vector3(2f, 1f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        PhysicsFixture.Slab(0f);
        Assert.Equal(2, t.World.Physics.BodyCount);
        // Two copied spheres and the slab; the template's own sphere is not among them.
        Assert.Equal(3, t.World.Physics.ColliderCount);
        Assert.Equal(Vector3.Zero, a.Velocity);

        t.Steps(100);
        // Landing straight below the spawn point, at a height of one radius, also shows that the
        // queued sideways force was not copied.
        PhysicsFixture.Near(new Vector3(-2f, 0.25f, 0f), a.Position);
        PhysicsFixture.Near(new Vector3(2f, 0.25f, 0f), b.Position);
        // The copied collider must point to the copied body, not to the template's.
        Assert.Same(a, a.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_collider_belongs_to_the_nearest_enabled_body_above_it()
    {
        using var t = new TestWorld();
        var root = PhysicsFixture.SphereBody(Vector3.Zero, gravity: false, name: "root");
        // The limb has no body of its own, so the search goes up to the root; the hand below it
        // has one and stops there.
        var limb = new GameObject("limb", root.Transform).AddComponent<BoxCollider>();
        var handObject = new GameObject("hand", limb.Transform);
        var hand = handObject.AddComponent<SphereCollider>();
        var handBody = handObject.AddComponent<Rigidbody>();
        var loose = PhysicsFixture.Box(new Vector3(5f, 0f, 0f), Vector3.One, name: "loose");

        Assert.Same(root, limb.AttachedRigidbody);
        Assert.Same(handBody, hand.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        // A disabled body is skipped, so the hand falls through to the next one up.
        handBody.Enabled = false;
        Assert.Same(root, hand.AttachedRigidbody);
        // Detaching the limb takes the hand along. The hand's own body is still disabled, so
        // neither collider has a body left above it.
        limb.Transform.SetParent(null);
        Assert.Null(limb.AttachedRigidbody);
        Assert.Null(hand.AttachedRigidbody);
        // Reparenting works in the other direction too: a collider that had no body gains one.
        loose.Transform.SetParent(root.Transform);
        Assert.Same(root, loose.AttachedRigidbody);
    }
}
