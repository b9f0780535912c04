/*
 * Pins the seed, code and texts that DailyTower derives from a date, then plays a daily session to
 * check that its runs carry that seed, that the library keeps the day's best and that a run can be
 * played again.
 */
using Hopspire.Host;
using Hopspire.Replays;

namespace Hopspire.Tests.Replays;

public class DailyTowerTests
{
    [Fact]
    public void A_days_seed_and_code_are_fixed_by_the_date_alone()
    {
        var day = new DateOnly(2025, 4, 1);
        // Fixed values: a change here would give players of different versions different towers on the same day.
        Assert.Equal((0x57258486BB5F9C87UL, "KVJY"), (DailyTower.SeedOf(day), DailyTower.CodeOf(day)));
        Assert.NotEqual(DailyTower.SeedOf(day), DailyTower.SeedOf(day.AddDays(1)));
        Assert.Equal("Daily tower 2025-04-01 #KVJY", DailyTower.ShareLine(day, japanese: false));
        // The leaderboard name must lead back to the date it was made from.
        Assert.True(DailyTower.TryParseLeaderboard(DailyTower.LeaderboardOf(day), out var parsed) && parsed == day);
    }

    [Fact]
    public void Daily_runs_of_any_session_climb_the_days_tower_keep_their_best_per_day_and_replay_alike()
    {
        var day = new DateOnly(2025, 4, 1);
        // The session's own seed is 5, yet the replay headers must hold the day's seed.
        using var rig = new SessionRig(seed: 5, daily: day);
        rig.UntilRuns(2, 30000);
        Assert.All(rig.Runs, r => Assert.Equal((DailyTower.SeedOf(day), (DateOnly?)day), (r.Replay.Header.Seed, r.Replay.Header.DailyDate)));
        var best = rig.Runs.Max(r => r.Replay.Header.Score);
        Assert.Equal(best, ReplayLibrary.Of(rig.World).BestOfDay(day)!.Header.Score);
        // Goes through the written bytes, so the daily date and seed must survive the format too.
        var outcome = ReplayRunner.Run(ReplayFormat.Write(rig.Runs[1].Replay));
        Assert.True(outcome.Reproduced, outcome.Reason);
    }
}
