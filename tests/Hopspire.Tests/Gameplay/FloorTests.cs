/*
 * Checks the tower's floors: the skip flight, pausing, speeds, the hand-over from one floor to the
 * next, textures and landing surfaces. Most tests run the whole climb through ClimbRig and reach
 * floors by number with rig.Floor. The landing test instead instantiates one floor prefab in a
 * bare TestGame, so that no stage starts it, and probes it with rays in SurfaceUnderColumn.
 */
using Hopspire.Assets;
using Hopspire.Content;
using Hopspire.Content.Templates;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Tests.Gameplay;

public sealed class FloorTests
{
    /// <summary>
    /// Sets the high score and coins after the rig has booted, so the stage reads them when the
    /// shortcut is pressed. 40 leaves room for two skips of ten floors.
    /// </summary>
    private static ClimbRig SkipReady()
    {
        var rig = new ClimbRig();
        rig.Data.HighScore = 40;
        rig.Data.Coin = 50;
        return rig;
    }

    [Fact]
    public void Two_skip_presses_a_second_apart_fly_until_two_seconds_after_the_second_and_land_on_the_goal_floor()
    {
        using var rig = SkipReady();
        rig.Stage.OnClickShortcut();
        Assert.Equal(Player.State.None, rig.Player.CurrentState);
        var start = rig.World.Time.Time;
        rig.Seconds(1f);
        rig.Stage.OnClickShortcut();
        Assert.Equal(20, rig.Data.CurrentFloor);
        Assert.Equal(30, rig.Data.Coin);

        Assert.True(rig.StepUntil(() => rig.Player.CurrentState == Player.State.Normal, 4f));
        // The second press comes at 1 s and starts the two seconds anew: 1 + 2 = 3 s, not 2 s and
        // not 4 s.
        Assert.Equal(3f, rig.World.Time.Time - start, 0.05f);
        // At the drop the count stands one below the goal; touching floor 20 is what brings it to
        // 20.
        Assert.Equal(19, rig.Data.CurrentFloor);

        // The carrier drops the player onto the goal floor, which is already closed when it arrives.
        Assert.True(rig.StepUntil(() => rig.Data.CurrentFloor == 20, 1.5f));
        Assert.Same(rig.Floor(20)!.GameObject, rig.Player.PreviousFloor);
        // Gives the body time to come to rest before its height is compared.
        rig.Seconds(0.3f);
        Assert.True(rig.Player.IsGround);
        Assert.Equal(rig.Floor(20)!.Transform.Position.Y - 0.3f, rig.Player.Body!.Position.Y, 0.05f);
    }

    [Fact]
    public void A_pause_during_the_flight_adds_a_full_two_seconds_from_the_resume()
    {
        using var rig = SkipReady();
        rig.Stage.OnClickShortcut();
        rig.Seconds(1f);
        // A single press from the start flies ten floors, so floor 10 is the carrier.
        var carrier = rig.Floor(10)!;
        carrier.ToPause();
        var height = carrier.Transform.Position.Y;
        // Five seconds is longer than the whole flight, so a timer that ran on through the pause
        // would have ended it.
        rig.Seconds(5f);
        Assert.Equal(height, carrier.Transform.Position.Y);
        Assert.Equal(Player.State.None, rig.Player.CurrentState);

        carrier.ToResume();
        var resumed = rig.World.Time.Time;
        Assert.True(rig.StepUntil(() => rig.Player.CurrentState == Player.State.Normal, 3f));
        // The second flown before the pause is not credited: the flight lasts 2 s from the resume,
        // not the 1 s that was left.
        Assert.Equal(2f, rig.World.Time.Time - resumed, 0.05f);
        Assert.True(carrier.Transform.Position.Y > height + 20f);
    }

    [Fact]
    public void Floors_draw_a_speed_from_their_area_unless_one_was_given()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        rig.Stage.ClimbFloor(10);
        var floor = rig.Floor(5)!;
        // A speed of -1 means none was given, so GetSpeed draws one. The draw is repeated 20 times
        // because a single one could match by chance.
        floor.Speed = -1f;
        for (var i = 0; i < 20; i++)
        {
            Assert.Contains(floor.GetSpeed(), floor.AreaTwoSpeeds);
        }

        floor.Init(5, 5f);
        Assert.Equal(5f, floor.GetSpeed());
        // Passing -1 to Init does not clear a speed given earlier, so 5 stays.
        floor.Init(5, -1f);
        Assert.Equal(5f, floor.GetSpeed());
    }

    [Fact]
    public void The_last_floor_ending_starts_nothing_and_leaves_the_wave_target()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        var last = rig.Floor(rig.Stage.CurrentMaxFloor)!;
        var target = rig.Wave.TargetPosition;
        // No floor follows the last one, so nothing can be started and the wave keeps its target.
        last.FinishAnimation();
        Assert.Equal(target, rig.Wave.TargetPosition);

        var first = rig.Floor(1)!;
        var second = rig.Floor(2)!;
        Assert.Equal(FloorTemplates.StateIdle, second.Animators[0].GetCurrentStateInfo(0).Name);
        // Ending floor 1 moves the wave target to one unit below that floor at once; the next
        // floor's animator is read only after a step.
        first.FinishAnimation();
        Assert.Equal(first.Transform.Position.Y - 1f, rig.Wave.TargetPosition.Y);
        rig.Step();
        Assert.Equal(FloorTemplates.StateMove, second.Animators[0].GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Floors_wear_the_stage_texture_except_the_impact_puff()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        var floor = rig.Floor(1)!;
        var stageTexture = floor.Texture;
        Assert.NotNull(stageTexture);
        foreach (var renderer in floor.Renderers)
        {
            // The renderer with this name must keep a texture of its own, so a change that
            // textures the renderers alike fails here.
            if (renderer.GameObject.Name == Floor.KeepTextureName)
            {
                Assert.NotSame(stageTexture, renderer.Material.MainTexture);
            }
            else
            {
                Assert.Same(stageTexture, renderer.Material.MainTexture);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_floor_cannot_be_stood_on_before_it_moves_and_is_closed_over_the_column_after_it_ends(int kind)
    {
        using var game = new TestGame();
        GameContent.Register(game.World);
        _ = new GameObject(game.World, "Resources").AddComponent<ResourceManager>();
        var floor = game.World.Instantiate(game.World.Resources.Load<GameObject>(ResourcePaths.FloorPrefix + kind)!).GetComponent<Floor>()!;
        game.Step();
        Assert.False(SurfaceUnderColumn(game.World, floor));

        var ended = 0;
        floor.StartAnimation();
        // Counts the frames until the landed state, with a cap of 240 frames (4 s) so that a floor
        // that never lands fails the time check and does not hang the test.
        for (var i = 0; i < 60 * 4 && floor.Animators[0].GetCurrentStateInfo(0).Name != FloorTemplates.StateLanded; i++)
        {
            game.Step();
            ended++;
        }

        Assert.Equal(FloorTemplates.CloseTime(kind), ended / 60f, 0.05f);
        // Half a second later the surface must still be there, so it has to last beyond the frame
        // of landing.
        game.Step(30);
        Assert.True(SurfaceUnderColumn(game.World, floor));
    }

    /// <summary>Whether a landing surface of the floor lies under the avatar's column at its standing line.</summary>
    private static bool SurfaceUnderColumn(World world, Floor floor)
    {
        var hits = new RaycastHit[16];
        var surface = floor.Transform.Position.Y - FloorTemplates.SurfaceDrop;
        // Two rays near the edges of the avatar's width and two just either side of the middle, so
        // a gap where two halves meet is noticed too.
        foreach (var x in new[] { -0.28f, -0.02f, 0.02f, 0.28f })
        {
            // Starts 0.5 above the surface and reaches 0.1 below it. Triggers are left out because
            // they cannot carry the avatar.
            var count = world.Physics.Raycast(new System.Numerics.Vector3(x, surface + 0.5f, 0f), -System.Numerics.Vector3.UnitY, 0.6f, hits, includeTriggers: false);
            var found = false;
            for (var i = 0; i < count; i++)
            {
                // Other colliders may be hit as well, so a hit counts only with the floor tag and
                // within 0.02 of the expected height.
                found |= hits[i].Collider.CompareTag(Player.TagFloor) && MathF.Abs(hits[i].Point.Y - surface) < 0.02f;
            }

            // One ray without a surface is enough for false. A false result therefore means the
            // column is not fully covered, not that it is empty.
            if (!found)
            {
                return false;
            }
        }

        return true;
    }
}
