using System.Text.Json.Serialization;

namespace Hopspire.Host;

/// <summary>One finished run: the floor reached, its length in game seconds, coins taken and times caught; the report names its fields.</summary>
public sealed record RunRecord(
    [property: JsonPropertyName("floor")] int Floor,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("coins")] int Coins,
    [property: JsonPropertyName("caught")] int Caught);

/// <summary>The runs a session played, for the report; the scene that hosts the runs fills it.</summary>
public sealed class RunLog
{
    private readonly List<RunRecord> _runs = new();

    public IReadOnlyList<RunRecord> Runs => _runs;

    public int MaxFloor { get; private set; }

    public void Add(RunRecord run)
    {
        _runs.Add(run);
        MaxFloor = Math.Max(MaxFloor, run.Floor);
    }

    /// <summary>The floor of a run still going on counts toward the best.</summary>
    public void Reached(int floor) => MaxFloor = Math.Max(MaxFloor, floor);
}
