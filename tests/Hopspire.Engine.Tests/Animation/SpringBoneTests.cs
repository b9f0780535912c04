/*
 * Exercises a bone that swings behind its parent's movement and returns to a rest rotation. Tests
 * move or turn the avatar root, step the world and measure how far the ear's local rotation has
 * turned from rest. Most take one step before moving anything, so that the bone starts settled.
 * Together they cover lag and recovery, the angle limit, switching off, gravity and repeatability.
 */
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Animation;

public sealed class SpringBoneTests
{
    /// <summary>An avatar root with an ear one unit above it.</summary>
    private static (Transform Avatar, SpringBone Ear) Rig(string name = "Avatar")
    {
        // Builds in the current world, so a TestWorld must already exist.
        var avatar = new GameObject(World.Current!, name);
        var ear = new GameObject("Ear", avatar.Transform);
        ear.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return (avatar.Transform, ear.AddComponent<SpringBone>());
    }

    /// <summary>
    /// Returns degrees. The absolute value is needed because q and -q are the same rotation, and
    /// the clamp stops rounding above 1 from making Acos return NaN. A dot product of 0.9659 is a
    /// half angle of 15 degrees, so the result is 30.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * (180f / MathF.PI);

    /// <summary>Dashes right for a sixth of a second, then stops.</summary>
    private static void Dash(TestWorld t, Transform avatar, int frame)
    {
        // Ten frames of 0.1 move the avatar one unit; later frame numbers only step the world.
        if (frame < 10)
        {
            avatar.LocalPosition += new Vector3(0.1f, 0f, 0f);
        }

        t.Step();
    }

    [Fact]
    public void A_bone_lags_behind_its_parent_and_settles_back_to_rest()
    {
        using var t = new TestWorld();
        var (avatar, ear) = Rig();
        t.Step();
        var rest = ear.Transform.LocalRotation;

        var largest = 0f;
        for (var f = 0; f < 10; f++)
        {
            Dash(t, avatar, f);
            largest = MathF.Max(largest, AngleBetween(ear.Transform.LocalRotation, rest));
        }

        // Moving right, the tip trails to the left.
        Assert.True(largest > 5f, $"swing {largest}");
        // Turning the up vector by the local rotation shows where the tip points; a negative x
        // means it trails the movement.
        Assert.True(Vector3.Transform(Vector3.UnitY, ear.Transform.LocalRotation).X < 0f);

        t.Step(180);
        Assert.True(AngleBetween(ear.Transform.LocalRotation, rest) < 0.5f);

        // A rotation set by someone else becomes the new rest.
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        ear.Transform.LocalRotation = tilted;
        t.Step(180);
        Assert.True(AngleBetween(ear.Transform.LocalRotation, tilted) < 0.5f);
        // The comparison is exact: the rest must be the rotation that was written, not one read
        // back after swinging.
        Assert.Equal(tilted, ear.RestLocalRotation);
    }

    [Fact]
    public void The_swing_never_exceeds_the_max_angle()
    {
        using var t = new TestWorld();
        var (avatar, ear) = Rig();
        ear.MaxAngle = 25f;
        t.Step();
        var rest = ear.Transform.LocalRotation;
        var largest = 0f;
        for (var f = 0; f < 60; f++)
        {
            // Two units per frame, reversed halfway, push the bone hard in both directions. The
            // lower bound of 20 below shows that the limit is really approached, and 25.01 leaves
            // room for rounding.
            avatar.LocalPosition += new Vector3(f < 30 ? 2f : -2f, 0f, 0f);
            t.Step();
            largest = MathF.Max(largest, AngleBetween(ear.Transform.LocalRotation, rest));
        }

        Assert.InRange(largest, 20f, 25.01f);
    }

    [Fact]
    public void Turning_a_bone_off_puts_it_back_at_rest()
    {
        using var t = new TestWorld();
        var (avatar, ear) = Rig();
        t.Step();
        var rest = ear.Transform.LocalRotation;
        for (var f = 0; f < 5; f++)
        {
            Dash(t, avatar, f);
        }

        Assert.NotEqual(rest, ear.Transform.LocalRotation);
        ear.Enabled = false;
        // Rest is restored as soon as the bone is disabled, without waiting for a step.
        Assert.Equal(rest, ear.Transform.LocalRotation);
        t.Step(5);
        Assert.Equal(rest, ear.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Gravity_influence_droops_a_level_bone(float influence, bool droops)
    {
        using var t = new TestWorld();
        var (_, ear) = Rig();
        // Lays the bone along x. An upright bone would be parallel to gravity and have no reason
        // to turn.
        ear.Axis = Vector3.UnitX;
        ear.GravityInfluence = influence;
        t.Step(240);
        var direction = Vector3.Transform(Vector3.UnitX, ear.Transform.LocalRotation);
        // For a unit direction, the arcsine of its downward part is the angle below level. The
        // four seconds above give the bone time to settle.
        var droop = MathF.Asin(-direction.Y) * (180f / MathF.PI);
        Assert.Equal(droops, droop > 2f);
        Assert.True(droop > -0.01f && droop < 20f, $"droop {droop}");
    }

    [Fact]
    public void The_same_motion_gives_the_same_swing_in_separate_worlds()
    {
        static List<Quaternion> Run()
        {
            using var t = new TestWorld();
            var (avatar, ear) = Rig();
            var poses = new List<Quaternion>();
            t.Step();
            for (var f = 0; f < 120; f++)
            {
                // Steady turning is combined with a dash that repeats every 40 frames, so the bone
                // is disturbed again before the run ends.
                avatar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.05f);
                Dash(t, avatar, f % 40);
                poses.Add(ear.Transform.LocalRotation);
            }

            return poses;
        }

        var first = Run();
        // Compares all 120 rotations without tolerance, so even a rounding difference between the
        // two runs fails.
        Assert.Equal(first, Run());
        // Guards against an empty success, since two runs in which the bone never moved would also
        // be equal.
        Assert.Contains(first, q => AngleBetween(q, Quaternion.Identity) > 5f);
    }
}
