/*
 * Checks the player's jump, pause, catch and landing rules and the timing of its coin label, in a
 * real climb world stepped frame by frame. Running starts a run and hands back a rig with the
 * player on the ground; tests then drive it with taps, and Apex measures how high a jump went. The
 * landing test lets the skilled bot climb first and then takes over the input. Each test owns its
 * rig and disposes it, so tests share nothing through this class.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Tests.Gameplay;

public sealed class PlayerTests
{
    /// <summary>A run that has started, with the player standing on the start platform.</summary>
    private static ClimbRig Running()
    {
        // Not disposed here: the caller takes ownership and holds the rig in a using declaration.
        var rig = new ClimbRig();
        rig.Tap();
        // The tap starts the run; ten frames let the ground check catch up, and the assertion
        // stops a test from going on with an airborne player.
        rig.Step(10);
        Assert.True(rig.Player.IsGround);
        return rig;
    }

    /// <summary>
    /// Starts from the present height, so the result is never below it: a body that stays or falls
    /// gives its starting height. The frames must cover the whole rise, or the result is just the
    /// height reached so far.
    /// </summary>
    private static float Apex(ClimbRig rig, int frames)
    {
        var apex = rig.Player.Body!.Position.Y;
        for (var i = 0; i < frames; i++)
        {
            rig.Step();
            apex = MathF.Max(apex, rig.Player.Body!.Position.Y);
        }

        return apex;
    }

    [Fact]
    public void Taps_during_one_ground_contact_make_one_jump_and_the_next_needs_the_ray_to_lose_the_floor()
    {
        using var rig = Running();
        var ground = rig.Player.Body!.Position.Y;
        rig.Tap();
        rig.Tap();
        // One flag may still be true by itself just after take-off; a jump must be impossible in
        // that both are not true together.
        Assert.False(rig.Player.CanJump && rig.Player.IsGround);
        // The rise lasts about 19 / 45 = 0.42 s, some 25 frames at 60 a second, so 40 frames
        // include the top. Extra height from the second tap would break the upper bound.
        var single = Apex(rig, 40) - ground;
        // One impulse of 19 against 45 down rises about 3.8 (4.0 without the fixed step's rounding).
        Assert.InRange(single, 3.7f, 4.05f);

        // Back on the start platform the ray found no floor on the way: the next tap jumps again.
        Assert.True(rig.StepUntil(() => rig.Player.IsGround && rig.Player.Body!.Velocity.Y == 0f, 2f));
        Assert.True(rig.Player.CanJump);
        rig.Tap();
        Assert.True(Apex(rig, 30) - ground > 3f);
    }

    [Fact]
    public void A_tap_while_paused_does_nothing()
    {
        using var rig = Running();
        rig.Data.IsPause = true;
        var ground = rig.Player.Body!.Position.Y;
        rig.Tap();
        // Apex cannot report less than the starting height, so equality here means the body did
        // not rise. The tap after the pause shows that the same input does work once play resumes.
        Assert.Equal(ground, Apex(rig, 20), 0.001f);
        rig.Data.IsPause = false;
        rig.Tap();
        Assert.True(Apex(rig, 20) > ground + 2f);
    }

    [Theory]
    [InlineData(-0.6f, 3)]
    [InlineData(0.6f, 5)]
    public void A_catch_costs_three_taps_from_above_and_five_from_below_with_the_roll_alternating(float jawOffset, int taps)
    {
        using var rig = Running();
        var player = rig.Player;
        // Catch it at the top of a jump, clear of everything solid.
        rig.Tap();
        // Upward speed has just run out, which is the top of the jump.
        Assert.True(rig.StepUntil(() => player.Body!.Velocity.Y <= 0f, 1f));
        var body = player.Body!.Position.Y;
        var floor = rig.Floor(1)!;
        var jaw = new GameObject(Player.TagCaught, floor.Transform) { Tag = Player.TagCaught };
        jaw.Transform.Position = new Vector3(0f, body + jawOffset, 0f);
        var collider = jaw.AddComponent<BoxCollider>();
        collider.IsTrigger = true;

        // The trigger is entered by a direct call, and the jaw is then switched off so that the
        // frames stepped below have no active jaw to touch.
        player.TriggerEnter(collider);
        jaw.SetActive(false);
        Assert.Equal(Player.State.Caught, player.CurrentState);
        Assert.Equal(taps, player.NumberOfTapsRequired);
        Assert.Same(floor.Transform, player.Transform.Parent);
        Assert.Equal(1, rig.Data.CurrentFloor);
        // The player is held 0.2 from the jaw, towards its own centre: offset -0.6 holds it at
        // body - 0.4, offset 0.6 at body + 0.4.
        var held = body + jawOffset + (jawOffset < 0 ? 0.2f : -0.2f);
        Assert.Equal(held, player.Body.Position.Y, 0.001f);

        for (var tap = 1; tap < taps; tap++)
        {
            rig.Tap();
            Assert.Equal(Player.State.Caught, player.CurrentState);
            // Brings the angle into 0 to 360 so that a roll of -45 reads as 315. Odd taps roll to
            // 315 and even ones to 45.
            var roll = ((EulerAngles.FromQuaternion(player.Transform.Rotation).Z % 360f) + 360f) % 360f;
            Assert.Equal(tap % 2 == 1 ? 315f : 45f, roll, 0.5f);
            Assert.Equal(held, player.Body.Position.Y, 0.001f);
        }

        rig.Tap();
        Assert.Equal(Player.State.Normal, player.CurrentState);
        Assert.True(Quaternion.Dot(Quaternion.Identity, player.Transform.Rotation) > 0.9999f);
        Assert.True(player.Body.Position.Y > held + 0.5f);
    }

    [Fact]
    public void Landing_again_on_the_floor_last_scored_neither_scores_it_nor_moves_the_camera()
    {
        using var rig = new ClimbRig(bot: "skilled");
        Assert.True(rig.StepUntil(() => rig.Data.CurrentFloor == 2 && rig.Player.IsGround && rig.Player.CanJump, 10f));
        // From here the test's own taps are the sole input, and the floor count stays at 2 unless
        // the landing wrongly scores.
        rig.StopBot();
        var player = rig.Player;
        var camera = rig.World.FindObjectOfType<ChaseCamera>()!;

        // A jump at once rises through the next floor, still wide open, and falls back.
        rig.Tap();
        Assert.True(rig.StepUntil(() => player.Body!.Velocity.Y < 0f, 1f));
        var target = camera.Target;
        Assert.True(rig.StepUntil(() => player.IsGround && player.Body!.Velocity.Y == 0f, 2f));
        rig.Step(5);
        Assert.Equal(2, rig.Data.CurrentFloor);
        Assert.Same(rig.Floor(2)!.GameObject, player.PreviousFloor);
        Assert.Same(target, camera.Target);
    }

    [Fact]
    public void The_coin_label_shows_for_two_seconds_and_a_pause_leaves_one_second_after_the_resume()
    {
        using var rig = Running();
        // Keep the idle player out of the wave's reach for this long look.
        rig.Wave.Speed = 0f;
        var label = rig.Player.PlayerCanvas!;
        label.DisplayCoinText();
        Assert.True(label.IsActiveCoinImage);
        rig.Seconds(1.9f);
        Assert.True(label.IsActiveCoinImage);
        rig.Seconds(0.2f);
        Assert.False(label.IsActiveCoinImage);
        Assert.False(label.Transform.Find(PlayerCanvas.LabelPath)!.GameObject.ActiveSelf);

        label.DisplayCoinText();
        rig.Seconds(0.5f);
        label.ToPause();
        // The three seconds paused exceed the label's whole two seconds, so it would be gone if
        // its timer still ran. After the resume it lasts between 0.9 and 1.1 s, not the 1.5 s that
        // were left.
        rig.Seconds(3f);
        Assert.True(label.IsActiveCoinImage);
        label.ToResume();
        rig.Seconds(0.9f);
        Assert.True(label.IsActiveCoinImage);
        rig.Seconds(0.2f);
        Assert.False(label.IsActiveCoinImage);
    }
}
