using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Replays;

/// <summary>
/// What the next run is: a run of the regular tower with a seed drawn from the session's random source, a run of a
/// day's daily tower, or the playing back of a replay. Each run gets its own seeded source, so it depends on nothing
/// that happened before it in the session. One per world.
/// </summary>
public sealed class RunPlan
{
    /// <summary>The day whose tower the runs climb until the player goes home; null for the regular tower.</summary>
    public DateOnly? Daily { get; set; }

    /// <summary>The replay the next run plays back; null for a run the player plays.</summary>
    public ReplayFeeder? Playback { get; private set; }

    /// <summary>The run under way: its seed and its day (null for the regular tower).</summary>
    public ulong RunSeed { get; private set; }

    public DateOnly? RunDaily { get; private set; }

    /// <summary>The frame in which the game page was made: the run's first frame is the next one.</summary>
    public int PageCreatedFrame { get; private set; } = -1;

    public static RunPlan Of(World world) => world.GetOrCreate<RunPlan>();

    public void PlayBack(ReplayFeeder feeder) => Playback = feeder;

    public void EndPlayback() => Playback = null;

    /// <summary>The game page was made; the run's first frame comes next.</summary>
    public void PageCreated(World world)
    {
        PageCreatedFrame = world.Time.FrameCount;
        Playback?.OnPageCreated(world);
        RunRecorder.Of(world).OnPageCreated(world);
    }

    /// <summary>The run's first frame: takes its seed (the replay's, the day's, or a fresh one from the session).</summary>
    public ulong BeginRun(World world)
    {
        if (Playback is { } feeder)
        {
            RunSeed = feeder.Replay.Header.Seed;
            RunDaily = feeder.Replay.Header.DailyDate;
        }
        else if (Daily is { } day)
        {
            RunSeed = DailyTower.SeedOf(day);
            RunDaily = day;
        }
        else
        {
            RunSeed = ((ulong)world.Random.NextUInt() << 32) | world.Random.NextUInt();
            RunDaily = null;
        }

        return RunSeed;
    }

    /// <summary>Home from a result: the daily tower is left, unless the command line chose it for the session.</summary>
    public void LeaveDaily(World world)
    {
        if (world.GetService<DailyTower.DailyOverride>() is null)
        {
            Daily = null;
        }
    }

    /// <summary>The finished run's replay (null when it was a playback or could not be recorded).</summary>
    public Replay? LastReplay { get; private set; }

    /// <summary>The wave caught the avatar: a played run is kept as a replay, a played-back one notes its end.</summary>
    public void EndRun(World world, int score)
    {
        if (Playback is { } feeder)
        {
            feeder.OnRunEnded(score);
            return;
        }

        if (RunDaily is { } day)
        {
            // One best per day on the local board of daily towers.
            world.Get<Services.GameServicesManager>().Client.ReportScore(score, DailyTower.LeaderboardOf(day), static _ => { });
        }

        var now = (world.GetService<TimeProvider>() ?? TimeProvider.System).GetUtcNow();
        LastReplay = RunRecorder.Of(world).End(world, score, now);
        if (LastReplay is { } replay)
        {
            ReplayLibrary.Of(world).Keep(replay);
            if (world.IsTracing)
            {
                world.Trace("replay", "frames", replay.Header.Frames, "events", replay.EventCount, "bytes", replay.Events.Length);
            }
        }
    }

    /// <summary>After the boot read the player's data: a planned replay puts the state its run started from in place.</summary>
    public void AfterDataLoaded(GameData data) => Playback?.ApplyTo(data);
}
