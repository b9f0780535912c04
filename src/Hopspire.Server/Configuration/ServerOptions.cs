using Hopspire.Online.Identity;

namespace Hopspire.Server.Configuration;

/// <summary>The server's settings, section "Leaderboard" of the configuration (appsettings.json, HOPSPIRE_SERVER_* variables, command line).</summary>
public sealed class ServerOptions
{
    public const string Section = "Leaderboard";

    /// <summary>Where the embedded database lives; default $XDG_DATA_HOME/hopspire-server, else ~/.local/share/hopspire-server.</summary>
    public string? DataFolder { get; set; }

    public DatabaseOptions Database { get; set; } = new();

    public LimitOptions Limits { get; set; } = new();

    public VerificationOptions Verification { get; set; } = new();

    public NameOptions DisplayNames { get; set; } = new();

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>How far a signed request's timestamp may be from the server's clock, either way.</summary>
    public int TimestampWindowSeconds { get; set; } = 300;

    public string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder))
        {
            return Path.GetFullPath(DataFolder);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "hopspire-server");
    }
}

public enum DatabaseProvider
{
    Sqlite,
    Postgres,
}

public sealed class DatabaseOptions
{
    public DatabaseProvider Provider { get; set; } = DatabaseProvider.Sqlite;

    /// <summary>The PostgreSQL connection string (Npgsql form); for SQLite the file is "leaderboard.db" in the data folder.</summary>
    public string? ConnectionString { get; set; }
}

public sealed class LimitOptions
{
    public int MaxReplayBytes { get; set; } = 1024 * 1024;

    /// <summary>The largest request body; 0 derives it from <see cref="MaxReplayBytes"/> (base64 plus room for the other members).</summary>
    public int MaxBodyBytes { get; set; }

    /// <summary>The highest score a submission may claim.</summary>
    public int MaxScore { get; set; } = 1_000_000;

    public int MaxTop { get; set; } = 100;

    public int MaxRadius { get; set; } = 25;

    public int EffectiveMaxBodyBytes => MaxBodyBytes > 0 ? MaxBodyBytes : checked((MaxReplayBytes / 3 * 4) + 16 * 1024);
}

public sealed class VerificationOptions
{
    /// <summary>Verification threads; 0 means half the processors (at least one), leaving the rest for reads.</summary>
    public int Workers { get; set; }

    /// <summary>Submissions waiting for a worker; beyond it a submission is answered 503 with Retry-After.</summary>
    public int QueueLength { get; set; } = 1000;

    public int RetryAfterSeconds { get; set; } = 10;

    /// <summary>The wall-clock time one replay may take before it is rejected ("budget_exceeded").</summary>
    public double MaxSecondsPerRun { get; set; } = 30;

    /// <summary>The simulation steps one replay may take (1/60 s each; the default is four hours of play).</summary>
    public long MaxStepsPerRun { get; set; } = 60L * 60 * 60 * 4;

    /// <summary>The game rules versions whose replays the server accepts.</summary>
    public List<string> AcceptedRulesVersions { get; set; } = [];

    public int EffectiveWorkers => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount / 2);
}

public sealed class NameOptions
{
    public int MinLength { get; set; } = DisplayNameRules.DefaultMinLength;

    public int MaxLength { get; set; } = DisplayNameRules.DefaultMaxLength;

    /// <summary>Terms no display name may contain (matched ignoring case, spacing, punctuation and digit look-alikes).</summary>
    public List<string> Blocklist { get; set; } = [];
}

public sealed class RateLimitOptions
{
    /// <summary>Requests one client address may make per second on average, all endpoints together.</summary>
    public int AddressPerSecond { get; set; } = 20;

    /// <summary>The burst one address may make at once.</summary>
    public int AddressBurst { get; set; } = 100;

    /// <summary>Signed requests (registrations and submissions) one key may make per minute.</summary>
    public int KeyPerMinute { get; set; } = 12;
}
