/*
 * Plays sessions with a bot, then runs each finished replay again and compares the result with
 * what the session saw. SessionRig collects the replays with their floors, and ReplayRunner gives
 * an outcome in which Failure means the replay could not be run and Reproduced means it gave what
 * its header claims.
 */
using Hopspire.Replays;

namespace Hopspire.Tests.Replays;

public class ReproductionTests
{
    private static void AssertReplaysAlike(SessionRig rig)
    {
        foreach (var (replay, floors) in rig.Runs)
        {
            // Replays the written bytes, so a value lost by the format shows up here as well.
            var outcome = ReplayRunner.Run(ReplayFormat.Write(replay));
            Assert.Null(outcome.Failure);
            Assert.Equal((replay.Header.Score, replay.Header.Frames), (outcome.Score, outcome.Frames));
            // Floors are compared with the frame on which each was reached, counted from the run's
            // first frame.
            Assert.Equal(floors, outcome.Floors);
            Assert.True(outcome.Reproduced);
        }
    }

    /// <summary>Every run of a long session, from the title and from retries, skips and draws between, each in a fresh world.</summary>
    [Fact]
    public void Every_run_of_a_long_session_replays_alike_in_a_fresh_world()
    {
        using var rig = new SessionRig(seed: 1);
        rig.Frames(72000);
        Assert.True(rig.Runs.Count >= 8, $"only {rig.Runs.Count} runs");
        // Ten coins and a high score of 20 are the least that allow a skip, so the session must
        // include a run that started from such a state.
        Assert.Contains(rig.Runs, r => r.Replay.Header.Coins >= 10 && r.Replay.Header.HighScore >= 20);
        AssertReplaysAlike(rig);
    }

    [Theory]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    [InlineData(6UL)]
    [InlineData(7UL)]
    [InlineData(8UL)]
    [InlineData(9UL)]
    [InlineData(10UL)]
    [InlineData(11UL)]
    public void The_skilled_bots_first_runs_replay_alike(ulong seed)
    {
        using var rig = new SessionRig(seed: seed);
        rig.UntilRuns(2, 30000);
        AssertReplaysAlike(rig);
    }

    [Fact]
    public void An_edited_score_or_input_is_caught_by_re_playing()
    {
        using var rig = new SessionRig(seed: 2);
        rig.UntilRuns(1, 30000);
        var replay = rig.Runs[0].Replay;

        var claimed = ReplayRunner.Run(replay.WithHeader(replay.Header with { Score = replay.Header.Score + 5 }));
        // The replay runs without trouble and reaches its true score; only the comparison with the
        // header exposes the added 5.
        Assert.Null(claimed.Failure);
        Assert.Equal(replay.Header.Score, claimed.Score);
        Assert.False(claimed.Reproduced);

        // Without its last taps the run falls short.
        var cut = new Replay(replay.Header, [.. replay.HeldAtStart], replay.Events[..(replay.Events.Length / 2)], 0);
        // The events are cut by bytes, possibly in the middle of one, and the run must still
        // finish without a Failure.
        var shorter = ReplayRunner.Run(cut);
        Assert.Null(shorter.Failure);
        Assert.True(shorter.Score < replay.Header.Score, $"the run without input reached {shorter.Score}");
    }

    [Fact]
    public void A_cancelled_re_play_stops()
    {
        using var rig = new SessionRig(seed: 3);
        rig.UntilRuns(1, 30000);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        // Cancelling throws and does not come back as an outcome with a Failure.
        Assert.Throws<OperationCanceledException>(() => ReplayRunner.Run(rig.Runs[0].Replay, cancel: cancel.Token));
    }
}
