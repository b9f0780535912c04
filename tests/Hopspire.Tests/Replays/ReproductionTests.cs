using Hopspire.Replays;

namespace Hopspire.Tests.Replays;

public class ReproductionTests
{
    /// <summary>Every run of a long session, from the title and from retries, replayed each in a fresh world.</summary>
    [Fact]
    public void Every_run_of_a_long_session_replays_alike_in_a_fresh_world()
    {
        using var rig = new SessionRig(seed: 1);
        rig.Frames(72000);
        Assert.True(rig.Runs.Count >= 8, $"only {rig.Runs.Count} runs");
        foreach (var (replay, floors) in rig.Runs)
        {
            var outcome = ReplayRunner.Run(ReplayFormat.Write(replay));
            Assert.Null(outcome.Failure);
            Assert.Equal((replay.Header.Score, replay.Header.Frames), (outcome.Score, outcome.Frames));
            Assert.Equal(floors, outcome.Floors);
        }
    }
}
