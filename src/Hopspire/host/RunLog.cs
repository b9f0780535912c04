namespace Hopspire.Host;

/// <summary>One finished run: the floor reached, its length in game seconds, coins taken and times caught.</summary>
public sealed record RunRecord(int floor, double seconds, int coins, int caught);

/// <summary>The runs a session played, for the report; the scene that hosts the runs fills it.</summary>
public sealed class RunLog
{
    private readonly List<RunRecord> runs = new();

    public IReadOnlyList<RunRecord> Runs => runs;

    public int MaxFloor { get; private set; }

    public void Add(RunRecord run)
    {
        runs.Add(run);
        MaxFloor = Math.Max(MaxFloor, run.floor);
    }

    /// <summary>The floor of a run still going on counts toward the best.</summary>
    public void Reached(int floor) => MaxFloor = Math.Max(MaxFloor, floor);
}
