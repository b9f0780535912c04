using Hopspire.Online.Boards;
using Hopspire.Online.Client;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Storage;
using Hopspire.Server.Testing;
using Hopspire.Server.Verification;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Hopspire.Server.Tests.Fixtures;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The server in-process on the test host, with a fresh database (a SQLite file in a temporary folder, or a new
/// database on the shared throw-away PostgreSQL cluster) and the test verifier unless told otherwise.
/// </summary>
public sealed class ServerHost : WebApplicationFactory<Program>
{
    public static readonly BoardId Board = BoardId.Leaderboard("main");

    private readonly Dictionary<string, string?> settings;
    private readonly bool ownsFolder;
    private readonly TimeProvider? time;

    private ServerHost(Dictionary<string, string?> settings, TestRunVerifier? verifier, TimeProvider? time, string? folder)
    {
        this.settings = settings;
        this.time = time;
        Verifier = verifier;
        Folder = folder;
        ownsFolder = folder is not null;
    }

    public TestRunVerifier? Verifier { get; }

    /// <summary>The SQLite data folder, for a SQLite host.</summary>
    public string? Folder { get; }

    public LeaderboardStore Store => Services.GetRequiredService<LeaderboardStore>();

    public LeaderboardApi Api => new(CreateClient());

    /// <summary>
    /// A host on <paramref name="storage"/>. <paramref name="reuse"/> starts it on another host's database (a restart).
    /// </summary>
    public static ServerHost Start(
        DatabaseKind storage,
        IReadOnlyDictionary<string, string?>? overrides = null,
        TestRunVerifier? verifier = null,
        bool withVerifier = true,
        TimeProvider? time = null,
        ServerHost? reuse = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Leaderboard:Verification:AcceptedRulesVersions:0"] = TestReplay.RulesVersion,
            ["Leaderboard:Verification:Workers"] = "2",
            ["Leaderboard:RateLimits:AddressBurst"] = "100000",
            ["Leaderboard:RateLimits:AddressPerSecond"] = "100000",
            ["Leaderboard:RateLimits:KeyPerMinute"] = "1000",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        string? folder = null;
        if (reuse is not null)
        {
            foreach (var key in new[] { "Leaderboard:Database:Provider", "Leaderboard:Database:ConnectionString", "Leaderboard:DataFolder" })
            {
                if (reuse.settings.TryGetValue(key, out var value))
                {
                    settings[key] = value;
                }
            }
        }
        else if (storage == DatabaseKind.Postgres)
        {
            settings["Leaderboard:Database:Provider"] = "Postgres";
            settings["Leaderboard:Database:ConnectionString"] = SharedPostgres.Require().CreateDatabase();
        }
        else
        {
            folder = Directory.CreateTempSubdirectory("hopspire-server-").FullName;
            settings["Leaderboard:DataFolder"] = folder;
        }

        foreach (var (key, value) in overrides ?? new Dictionary<string, string?>())
        {
            settings[key] = value;
        }

        var host = new ServerHost(settings, withVerifier ? verifier ?? new TestRunVerifier() : null, time, folder ?? reuse?.Folder);
        _ = host.Server; // start now, so a failing start fails here
        return host;
    }

    /// <summary>Registers a new key under <paramref name="name"/> and returns it.</summary>
    public async Task<PlayerKeyPair> RegisterAsync(string name)
    {
        var key = PlayerKeyPair.Generate();
        var result = await Api.RegisterAsync(RegisterRequest.Create(key, name, Now), default);
        Assert.True(result.IsOk, $"registration of {name} failed: {result.Status} {result.Error}");
        return key;
    }

    public Task<ApiResult<SubmissionResponse>> SubmitAsync(PlayerKeyPair key, int score, byte[] replay, BoardId? board = null) =>
        Api.SubmitAsync(SubmitRequest.Create(key, board ?? Board, score, replay, Now), default);

    /// <summary>The server's clock: the fake one it was given, else the system's.</summary>
    public DateTimeOffset Now => (time ?? TimeProvider.System).GetUtcNow();

    /// <summary>Polls a submission until its verification is over.</summary>
    public async Task<SubmissionResponse> VerifiedAsync(Guid id)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var status = await Api.GetSubmissionAsync(id, default);
            Assert.True(status.IsOk, $"status of {id}: {status.Status}");
            if (status.Value!.Status != SubmissionStatus.Pending || DateTime.UtcNow > deadline)
            {
                return status.Value;
            }

            await Task.Delay(10);
        }
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in settings)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureTestServices(services =>
        {
            if (Verifier is not null)
            {
                services.AddSingleton<IRunVerifier>(Verifier);
            }

            if (time is not null)
            {
                services.AddSingleton(time);
            }
        });
    }

    public override async ValueTask DisposeAsync()
    {
        Verifier?.Release();
        await base.DisposeAsync();
        if (ownsFolder && Folder is not null)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Stops this host but keeps its database, for a restart with <see cref="Start"/>'s reuse.</summary>
    public async ValueTask StopKeepingDataAsync()
    {
        Verifier?.Release();
        await base.DisposeAsync();
    }
}
