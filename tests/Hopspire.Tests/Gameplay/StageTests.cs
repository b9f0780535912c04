/*
 * Checks how the tower grows as floors are climbed: which kind of floor a draw gives, when the
 * area changes, where coins appear, what a skip costs and how the start wait behaves. The draw
 * tests call the static lottery with chosen numbers. The others build a ClimbRig, mostly tap to
 * begin, then drive its Stage directly and read the state back from the stage, the saved data or
 * the world's objects.
 */
using Hopspire.Gameplay;

namespace Hopspire.Tests.Gameplay;

public sealed class StageTests
{
    /// <summary>
    /// Limits belong to the next kind: in area 0, 0.849 still gives FLOOR_1 and 0.85 already gives
    /// FLOOR_3. In area 2, 0.96 gives FLOOR_5 but 1 gives FLOOR_4, so a draw that no entry covers
    /// falls back to kind four and not to the kind drawn just below it.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "FLOOR_1")]
    [InlineData(0, 0.849f, "FLOOR_1")]
    [InlineData(0, 0.85f, "FLOOR_3")]
    [InlineData(0, 0.95f, "FLOOR_4")]
    [InlineData(1, 0.6f, "FLOOR_2")]
    [InlineData(2, 0.96f, "FLOOR_5")]
    [InlineData(2, 1f, "FLOOR_4")]
    public void The_draw_walks_the_area_row_and_a_draw_equal_to_the_total_takes_kind_four(int area, float u, string expected) =>
        Assert.Equal(expected, StageManager.LotteryFloor(GameConstants.FloorProbability[area], u));

    [Fact]
    public void The_opening_area_never_draws_quick_or_shifting_floors()
    {
        for (var i = 0; i <= 1000; i++)
        {
            Assert.DoesNotContain(StageManager.LotteryFloor(GameConstants.FloorProbability[0], i / 1000f), new[] { "FLOOR_2", "FLOOR_5" });
        }
    }

    [Fact]
    public void A_continuous_run_in_area_two_is_five_or_six_floors_and_ends_the_creation_step()
    {
        using var rig = new ClimbRig(seed: 3);
        rig.Tap();
        var stage = rig.Stage;
        stage.ClimbFloor(30);
        Assert.Equal(2, stage.Area);
        var sizes = new HashSet<int>();
        // Runs are drawn by chance, so the loop steps until both sizes have been seen; the fixed
        // seed and the limit of 80 steps keep the test repeatable and finite.
        for (var step = 0; step < 80 && sizes.Count < 2; step++)
        {
            // Read before the call, because CreateFloors raises CurrentMaxFloor; the difference is
            // what this one step made.
            var before = stage.CurrentMaxFloor;
            stage.CreateFloors(before + 1, false);
            var kinds = Enumerable.Range(before + 1, stage.CurrentMaxFloor - before).Select(n => KindOf(rig.Floor(n)!)).ToList();
            var quick = kinds.IndexOf("FLOOR_2");
            // A step without quick floors must make exactly two floors.
            if (quick < 0)
            {
                Assert.Equal(2, kinds.Count);
                continue;
            }

            // One normal floor, then quick floors up to the last floor made.
            Assert.Equal("FLOOR_1", kinds[quick - 1]);
            Assert.All(kinds.Skip(quick), kind => Assert.Equal("FLOOR_2", kind));
            // The run's size includes the normal floor before the quick ones: six kinds with the
            // first quick floor at index 2 give 6 - 2 + 1 = 5.
            sizes.Add(kinds.Count - quick + 1);
        }

        Assert.Equal(new HashSet<int> { 5, 6 }, sizes);
    }

    [Fact]
    public void The_area_follows_the_floor_reached_after_the_step_creates_its_floors()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        var stage = rig.Stage;
        // The limits are tested from both sides: 9 stays in area 0 and 10 enters area 1, 29 stays
        // there and 30 enters area 2.
        stage.ClimbFloor(9);
        Assert.Equal(0, stage.Area);
        stage.ClimbFloor(10);
        Assert.Equal(1, stage.Area);
        stage.ClimbFloor(29);
        Assert.Equal(1, stage.Area);
        stage.ClimbFloor(30);
        Assert.Equal(2, stage.Area);
    }

    [Fact]
    public void Coins_appear_on_floor_one_and_every_tenth_floor_ahead_of_the_tower()
    {
        using var rig = new ClimbRig();
        rig.Tap();
        var stage = rig.Stage;
        Assert.Equal(0, rig.ActiveCoins());
        stage.ClimbFloor(0);
        Assert.Equal(0, rig.ActiveCoins());

        var expected = 0;
        for (var floor = 1; floor <= 20; floor++)
        {
            // Must be read before the climb, which makes new floors and so can move this line.
            var line = stage.PreviousFloorCreatePositionY;
            var before = rig.World.FindObjectsOfType<CoinPickup>();
            stage.ClimbFloor(floor);
            // True for floors 1, 10 and 20, so three coins stand at the end.
            if (floor == 1 || floor % 10 == 0)
            {
                expected++;
                // Single also proves that the climb added exactly one coin.
                var coin = rig.World.FindObjectsOfType<CoinPickup>().Single(c => !before.Contains(c));
                // One unit above the line of a floor 5 to 14 slots above the highest floor made before.
                var slots = (coin.Transform.Position.Y - 1f - line) / GameConstants.FloorArrangementInterval;
                Assert.InRange(slots, 4.99f, 14.01f);
                Assert.Equal(MathF.Round(slots), slots, 3);
            }

            Assert.Equal(expected, rig.ActiveCoins());
        }
    }

    [Theory]
    [InlineData(30, 0.25)]
    [InlineData(50, 0.5)]
    public void Later_coin_areas_add_a_second_coin_by_chance(int floor, double chance)
    {
        using var rig = new ClimbRig(seed: 5);
        rig.Tap();
        const int draws = 400;
        var coins = 0;
        // Climbing the same floor again repeats the coin draw. One coin per climb is certain, so
        // whatever exceeds 400 is a second coin: about 100 at a chance of 0.25 and 200 at 0.5,
        // with 45 allowed either way.
        for (var i = 0; i < draws; i++)
        {
            var before = rig.ActiveCoins();
            rig.Stage.ClimbFloor(floor);
            coins += rig.ActiveCoins() - before;
        }

        var seconds = coins - draws;
        Assert.InRange(seconds, (chance * draws) - 45, (chance * draws) + 45);
    }

    /// <summary>
    /// A skip climbs ten floors for ten coins. With a high score of 40 the presses reach 10, 20 and
    /// 30, and the fourth is refused because 40 is too close. With 19 even floor 10 is too close,
    /// and nine coins cannot pay.
    /// </summary>
    [Theory]
    [InlineData(19, 100, 0)]
    [InlineData(20, 9, 0)]
    [InlineData(20, 10, 10)]
    [InlineData(40, 100, 30)]
    public void A_skip_never_lands_closer_than_ten_floors_below_the_high_score(int highScore, int coins, int reached)
    {
        using var rig = new ClimbRig();
        rig.Data.HighScore = highScore;
        rig.Data.Coin = coins;
        for (var press = 0; press < 4; press++)
        {
            rig.Stage.OnClickShortcut();
        }

        Assert.Equal(reached, rig.Data.CurrentFloor);
        Assert.Equal(coins - reached, rig.Data.Coin);
    }

    [Fact]
    public void Pausing_during_the_start_wait_and_resuming_restarts_the_full_wait()
    {
        using var rig = new ClimbRig();
        rig.Seconds(1f);
        Assert.False(rig.Stage.IsStartGame);
        rig.Stage.ToPause();
        rig.Seconds(3f);
        Assert.False(rig.Stage.IsStartGame);

        rig.Stage.ToResume();
        // The second spent waiting before the pause must not count: 1.4 seconds after resuming is
        // still too early, though 2.4 have been waited in all, and 1.6 is enough.
        rig.Seconds(1.4f);
        Assert.False(rig.Stage.IsStartGame);
        rig.Seconds(0.2f);
        Assert.True(rig.Stage.IsStartGame);
        Assert.Equal(Player.State.Normal, rig.Player.CurrentState);
    }

    /// <summary>
    /// Reads the kind from the floor's first animator, so a controller named Floor_2 gives FLOOR_2.
    /// </summary>
    private static string KindOf(Floor floor) => floor.Animators[0].Controller!.Name.Replace("Floor_", "FLOOR_", StringComparison.Ordinal);
}
