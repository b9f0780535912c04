using Hopspire.Content.Templates;
using Hopspire.Engine;

namespace Hopspire.Tests.Gameplay;

public sealed class FloorTests
{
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
        rig.Stage.onClickShortcut();
        Assert.Equal(PT_Player.E_STATE.NONE, rig.Player.currentState);
        var start = rig.World.Time.Time;
        rig.Seconds(1f);
        rig.Stage.onClickShortcut();
        Assert.Equal(20, rig.Data.CurrentFloor);
        Assert.Equal(30, rig.Data.Coin);

        Assert.True(rig.StepUntil(() => rig.Player.currentState == PT_Player.E_STATE.NORMAL, 4f));
        Assert.Equal(3f, rig.World.Time.Time - start, 0.05f);
        Assert.Equal(19, rig.Data.CurrentFloor);

        // The carrier drops the player onto the goal floor, which is already closed when it arrives.
        Assert.True(rig.StepUntil(() => rig.Data.CurrentFloor == 20, 1.5f));
        Assert.Same(rig.Floor(20)!.GameObject, rig.Player.prevFloor);
        rig.Seconds(0.3f);
        Assert.True(rig.Player.isGround);
        Assert.Equal(rig.Floor(20)!.Transform.Position.Y - 0.3f, rig.Player.rb!.Position.Y, 0.05f);
    }

    [Fact]
    public void A_pause_during_the_flight_adds_a_full_two_seconds_from_the_resume()
    {
        using var rig = SkipReady();
        rig.Stage.onClickShortcut();
        rig.Seconds(1f);
        var carrier = rig.Floor(10)!;
        carrier.toPause();
        var height = carrier.Transform.Position.Y;
        rig.Seconds(5f);
        Assert.Equal(height, carrier.Transform.Position.Y);
        Assert.Equal(PT_Player.E_STATE.NONE, rig.Player.currentState);

        carrier.toResume();
        var resumed = rig.World.Time.Time;
        Assert.True(rig.StepUntil(() => rig.Player.currentState == PT_Player.E_STATE.NORMAL, 3f));
        Assert.Equal(2f, rig.World.Time.Time - resumed, 0.05f);
        Assert.True(carrier.Transform.Position.Y > height + 20f);
    }

    [Fact]
    public void Floors_draw_a_speed_from_their_area_unless_one_was_given()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        rig.Stage.climbFloor(10);
        var floor = rig.Floor(5)!;
        floor.speed = -1f;
        for (var i = 0; i < 20; i++)
        {
            Assert.Contains(floor.getSpeed(), floor.areaTwoSpeeds);
        }

        floor.init(5, 5f);
        Assert.Equal(5f, floor.getSpeed());
        floor.init(5, -1f);
        Assert.Equal(5f, floor.getSpeed());
    }

    [Fact]
    public void The_last_floor_ending_starts_nothing_and_leaves_the_wave_target()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        var last = rig.Floor(rig.Stage.CurrentMaxFloor)!;
        var target = rig.Wave.targetPos;
        last.finishAnim();
        Assert.Equal(target, rig.Wave.targetPos);

        var first = rig.Floor(1)!;
        var second = rig.Floor(2)!;
        Assert.Equal(FloorTemplates.StateIdle, second.animators[0].GetCurrentStateInfo(0).Name);
        first.finishAnim();
        Assert.Equal(first.Transform.Position.Y - 1f, rig.Wave.targetPos.Y);
        rig.Step();
        Assert.Equal(FloorTemplates.StateMove, second.animators[0].GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Floors_wear_the_stage_texture_except_the_impact_puff()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        var floor = rig.Floor(1)!;
        var stageTexture = floor.texture;
        Assert.NotNull(stageTexture);
        foreach (var renderer in floor.renderers)
        {
            if (renderer.GameObject.Name == PT_Floor.KEEP_TEXTURE_NAME)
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
        _ = new GameObject("Resources").AddComponent<GS_ResourceMng>();
        var floor = game.World.Instantiate(game.World.Resources.Load<GameObject>(ResourcePaths.FloorPrefix + kind)!).GetComponent<PT_Floor>()!;
        game.Step();
        Assert.False(SurfaceUnderColumn(game.World, floor));

        var ended = 0;
        floor.startAnim();
        for (var i = 0; i < 60 * 4 && floor.animators[0].GetCurrentStateInfo(0).Name != FloorTemplates.StateLanded; i++)
        {
            game.Step();
            ended++;
        }

        Assert.Equal(FloorTemplates.CloseTime(kind), ended / 60f, 0.05f);
        game.Step(30);
        Assert.True(SurfaceUnderColumn(game.World, floor));
    }

    /// <summary>Whether a landing surface of the floor lies under the avatar's column at its standing line.</summary>
    private static bool SurfaceUnderColumn(World world, PT_Floor floor)
    {
        var hits = new RaycastHit[16];
        var surface = floor.Transform.Position.Y - FloorTemplates.SurfaceDrop;
        foreach (var x in new[] { -0.28f, -0.02f, 0.02f, 0.28f })
        {
            var count = world.Physics.Raycast(new System.Numerics.Vector3(x, surface + 0.5f, 0f), -System.Numerics.Vector3.UnitY, 0.6f, hits, includeTriggers: false);
            var found = false;
            for (var i = 0; i < count; i++)
            {
                found |= hits[i].Collider.CompareTag(PT_Player.TAG_FLOOR) && MathF.Abs(hits[i].Point.Y - surface) < 0.02f;
            }

            if (!found)
            {
                return false;
            }
        }

        return true;
    }
}
