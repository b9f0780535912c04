/*
 * Assembles the web application in three stages: settings, service registrations, then the request
 * pipeline. Build lets its caller add registrations after AddServices, so what the caller adds
 * last is what gets resolved. Most registrations are factories that read ServerOptions on first
 * use, so a bad setting shows up when the host starts or first needs the service, not while
 * registering. Two orders matter: DatabaseStartup is registered before the verification workers,
 * and the header middleware is added before the rate limiter so that rejected requests carry the
 * headers too.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Api;
using Hopspire.Server.Configuration;
using Hopspire.Server.Storage;
using Hopspire.Server.Verification;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

namespace Hopspire.Server;

/// <summary>Builds the leaderboard server: its services from the configuration, its endpoints and limits.</summary>
public static class LeaderboardServer
{
    /// <summary>Environment variables with this prefix are settings ("HOPSPIRE_SERVER_Leaderboard__DataFolder").</summary>
    public const string EnvironmentPrefix = "HOPSPIRE_SERVER_";

    /// <summary>
    /// The server for the arguments. <paramref name="configureServices"/> runs after the server's own registrations;
    /// it is where a run verifier is added (an <see cref="IRunVerifier"/> singleton).
    /// </summary>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? configureServices = null)
    {
        // Settings are read from appsettings.json beside the executable, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Later sources override earlier ones. The prefixed variables therefore beat
        // appsettings.json, and the command line is added again after them so that an argument
        // still beats a variable.
        builder.Configuration.AddEnvironmentVariables(EnvironmentPrefix);
        builder.Configuration.AddCommandLine(args);
        AddServices(builder.Services);
        configureServices?.Invoke(builder.Services);
        var app = builder.Build();
        MapEndpoints(app);
        return app;
    }

    public static void AddServices(IServiceCollection services)
    {
        services.AddOptions<ServerOptions>().BindConfiguration(ServerOptions.Section);
        services.TryAddSingletonTimeProvider();
        // The dialect is created together with the store and belongs to it: disposing the store
        // disposes the dialect.
        services.AddSingleton(sp => new LeaderboardStore(CreateDialect(sp.GetRequiredService<IOptions<ServerOptions>>().Value)));
        services.AddSingleton(sp =>
        {
            var names = sp.GetRequiredService<IOptions<ServerOptions>>().Value.DisplayNames;
            return new DisplayNameRules(names.MinLength, names.MaxLength, names.Blocklist);
        });
        services.AddSingleton(sp => new VerificationQueue(sp.GetRequiredService<IOptions<ServerOptions>>().Value.Verification.QueueLength));
        services.AddSingleton<SignedRequestGate>();
        // The database first: hosted services start in order, and the workers read pending submissions.
        services.AddHostedService<DatabaseStartup>();
        // The verifier is optional. CreateInstance gets it as an explicit argument when one is
        // registered and an empty argument list otherwise, so a server without a verifier can
        // still build its workers.
        services.AddSingleton(sp => ActivatorUtilities.CreateInstance<VerificationWorkers>(sp, sp.GetService<IRunVerifier>() is { } v ? [v] : []));
        // Hands the host the singleton registered above instead of a second instance, so code that
        // injects VerificationWorkers talks to the one that is running.
        services.AddHostedService(sp => sp.GetRequiredService<VerificationWorkers>());

        // Position 0 puts the generated OnlineJson metadata ahead of the default resolver for the
        // types it covers.
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, OnlineJson.Default));
        services.AddOpenApi();
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<ServerOptions>>((kestrel, options) =>
        {
            kestrel.Limits.MaxRequestBodySize = options.Value.Limits.EffectiveMaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        // Registers the limiter's services only. The limits need ServerOptions from the container,
        // so the options registration below fills them in.
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<ServerOptions>>((limiter, options) =>
        {
            var limits = options.Value.RateLimits;
            // One token bucket per client key. With a burst of 20 and 5 per second, an idle client
            // may send 20 requests at once and then 5 each second; a queue limit of 0 rejects the
            // excess at once instead of holding it.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(AddressOf(context), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = limits.AddressBurst,
                    TokensPerPeriod = limits.AddressPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.OnRejected = async (rejected, cancel) =>
            {
                var response = rejected.HttpContext.Response;
                response.StatusCode = StatusCodes.Status429TooManyRequests;
                // Retry-After takes whole seconds, so the wait is rounded up and kept at 1 or
                // more: 0.2 s gives 1, 1.2 s gives 2, and a lease without the metadata gives 1.
                var seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 1;
                response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                await response.WriteAsJsonAsync(new ErrorResponse(ErrorCodes.RateLimited, "Too many requests from this address."), OnlineJson.Default.ErrorResponse, cancellationToken: cancel);
            };
        });
    }

    public static void MapEndpoints(WebApplication app)
    {
        app.Use((context, next) =>
        {
            // Every answer is data, never a page: nothing a display name holds can be run by a browser.
            context.Response.Headers.XContentTypeOptions = "nosniff";
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; frame-ancestors 'none'";
            return next(context);
        });
        app.UseRateLimiter();
        app.MapOpenApi();
        app.MapHealth();
        app.MapPlayers();
        app.MapSubmissions();
        app.MapBoards();
    }

    /// <summary>
    /// Runs inside the store's singleton factory, so a missing PostgreSQL connection string stops
    /// the host at startup, when DatabaseStartup asks for the store. Any provider other than
    /// Postgres ends up on SQLite, whose folder is created here if it does not exist.
    /// </summary>
    private static SqlDialect CreateDialect(ServerOptions options)
    {
        if (options.Database.Provider == DatabaseProvider.Postgres)
        {
            return new PostgresDialect(options.Database.ConnectionString
                ?? throw new InvalidOperationException("Leaderboard:Database:ConnectionString is required for PostgreSQL."));
        }

        var folder = options.ResolveDataFolder();
        Directory.CreateDirectory(folder);
        return new SqliteDialect(Path.Combine(folder, SqliteDialect.FileName));
    }

    /// <summary>
    /// Gives the rate limiter's partition key. IPv4 clients on a dual-stack socket appear as
    /// IPv4-mapped IPv6 addresses; the guard sends them to the last arm, because they all lie in
    /// the same /64 and would otherwise share one bucket. Connections without an address share the
    /// "unknown" bucket.
    /// </summary>
    private static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress switch
    {
        null => "unknown",
        // An IPv6 client can hold a whole /64: limit the prefix, not each address.
        { AddressFamily: System.Net.Sockets.AddressFamily.InterNetworkV6 } v6 when !v6.IsIPv4MappedToIPv6 => new IPNetwork(v6, 64).BaseAddress.ToString(),
        var address => address.MapToIPv4().ToString(),
    };

    private static void TryAddSingletonTimeProvider(this IServiceCollection services)
    {
        // Leaves a clock registered before AddServices in place. One added later through
        // configureServices also wins, since the last registration is the one resolved.
        if (!services.Any(d => d.ServiceType == typeof(TimeProvider)))
        {
            services.AddSingleton(TimeProvider.System);
        }
    }
}
