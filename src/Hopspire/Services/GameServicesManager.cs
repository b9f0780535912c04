using Hopspire.Engine;
using Hopspire.Screens;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services;

/// <summary>
/// Connects the game to the platform's game services: sign-in, the signed-in check, the leaderboard screen and score
/// reports. The state is per world; the client is the one the host placed in the world, else the local profile.
/// </summary>
public static class GameServicesManager
{
    public delegate void OnLoginSuccess();

    public delegate void OnLogin(bool login);

    public delegate void OnLoginCheck(bool login);

    internal sealed class State
    {
        public OnLoginSuccess? OnSuccess { get; set; }
        public OnLogin? OnError { get; set; }
        public OnLoginCheck? OnCheck { get; set; }
        public bool IosLoginCheck { get; set; }
        public IGameServicesClient? Client { get; set; }
    }

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    private static State Values => CurrentWorld.GetOrCreate<State>();

    /// <summary>Called after a successful sign-in.</summary>
    public static OnLoginSuccess? OnSuccess => Values.OnSuccess;

    /// <summary>The sign-in result (also called on success).</summary>
    public static OnLogin? OnError => Values.OnError;

    /// <summary>The answer of <see cref="IsAuthenticated"/>.</summary>
    public static OnLoginCheck? OnCheck => Values.OnCheck;

    public static bool IosLoginCheck => Values.IosLoginCheck;

    /// <summary>The active client.</summary>
    public static IGameServicesClient Client
    {
        get
        {
            var state = Values;
            return state.Client ??= CreateClient(CurrentWorld);
        }
    }

    /// <summary>The host's client, else the local profile, whose leaderboard screen is the game's own window.</summary>
    private static IGameServicesClient CreateClient(World world)
    {
        if (world.GetService<IGameServicesClient>() is { } client)
        {
            return client;
        }

        var local = new LocalProfileGameServices(
            world.Platform.PersistentDataPath,
            GameSettings.Current.GameServices,
            world.GetService<TimeProvider>() ?? TimeProvider.System,
            world.LoggerFactory.CreateLogger("GameServices"));
        local.LeaderboardScreenRequested += LeaderboardWindow.Open;
        return local;
    }

    public static void Init()
    {
        var state = Values;
        state.IosLoginCheck = false;
        state.Client = CreateClient(CurrentWorld);
        state.Client.Activate();
    }

    /// <summary>Signs in; <paramref name="error"/> receives the result, true or false, after <paramref name="succcess"/> on success.</summary>
    public static void TryAuthenticate(OnLoginSuccess? succcess, OnLogin? error)
    {
        var state = Values;
        state.OnSuccess = succcess;
        state.OnError = error;
        var client = Client;
        client.Activate();
        client.Authenticate(status =>
        {
            if (status != SignInStatus.Success)
            {
                state.OnError?.Invoke(false);
                return;
            }

            state.OnSuccess?.Invoke();
            state.OnError?.Invoke(true);
        });
    }

    /// <summary>Answers whether the player is signed in by asking for the player's statistics.</summary>
    public static void IsAuthenticated(OnLoginCheck check)
    {
        var state = Values;
        state.OnCheck = check;
        Client.RequestPlayerStats(status => state.OnCheck?.Invoke(status == 0));
    }

    /// <summary>
    /// Opens the leaderboard, signing in first when needed. After a sign-in made here, <paramref name="error"/> hears
    /// true twice (from the opening and from the sign-in); after a failed one it hears false and nothing opens.
    /// </summary>
    public static void ShowLeaderboard(OnLogin? error)
    {
        var state = Values;
        state.OnError = error;
        if (Client.IsAuthenticated)
        {
            OpenLeaderboard(state);
            return;
        }

        TryAuthenticate(() => OpenLeaderboard(state), error);
    }

    private static void OpenLeaderboard(State state)
    {
        Client.ShowLeaderboard(GameSettings.Current.GameServices.LeaderboardId);
        state.OnError?.Invoke(true);
    }

    /// <summary>Reports the high score to the leaderboard of the settings; the outcome is ignored.</summary>
    public static void SendScore(int highScore) =>
        Client.ReportScore(highScore, GameSettings.Current.GameServices.LeaderboardId, static _ => { });
}
