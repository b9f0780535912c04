using System.Globalization;

namespace Hopspire.Server.Load;

/// <summary>The load program's command line: "--name value" pairs.</summary>
public sealed record LoadOptions
{
    public string Mode { get; init; } = "load";

    public string Database { get; init; } = "sqlite";

    /// <summary>A PostgreSQL connection string; without it a throw-away cluster is started.</summary>
    public string? Connection { get; init; }

    public string? DataFolder { get; init; }

    public int Runs { get; init; } = 10_000;

    public int Reads { get; init; } = 100_000;

    public int Players { get; init; } = 1_000;

    public int Submitters { get; init; } = 32;

    public int Readers { get; init; } = 16;

    public int Workers { get; init; }

    /// <summary>CPU the test verifier spends per step; with <see cref="IdleSteps"/> it sets the cost of one verification.</summary>
    public int HashesPerStep { get; init; } = 10;

    public int IdleSteps { get; init; } = 2_000;

    /// <summary>Rows for the "seed" mode: best scores on one board, one per player.</summary>
    public long Rows { get; init; } = 10_000_000;

    public int Samples { get; init; } = 200;

    public string? Report { get; init; }

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            int Int() => int.Parse(value, CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--mode" => options with { Mode = value },
                "--database" => options with { Database = value },
                "--connection" => options with { Connection = value },
                "--data-folder" => options with { DataFolder = value },
                "--runs" => options with { Runs = Int() },
                "--reads" => options with { Reads = Int() },
                "--players" => options with { Players = Int() },
                "--submitters" => options with { Submitters = Int() },
                "--readers" => options with { Readers = Int() },
                "--workers" => options with { Workers = Int() },
                "--hashes-per-step" => options with { HashesPerStep = Int() },
                "--idle-steps" => options with { IdleSteps = Int() },
                "--rows" => options with { Rows = long.Parse(value, CultureInfo.InvariantCulture) },
                "--samples" => options with { Samples = Int() },
                "--report" => options with { Report = value },
                var other => throw new ArgumentException($"Unknown option {other}."),
            };
        }

        return options;
    }
}
