using Hopspire.Engine;
using Microsoft.Extensions.Logging;

namespace Hopspire;

/// <summary>
/// Connects the game to the platform's game services: sign-in, the signed-in check, the leaderboard screen and score
/// reports. The state is per world; the client is the one the host placed in the world, else the local profile.
/// </summary>
public static class GS_ServiceMng
{
    public delegate void OnLoginSuccess();

    public delegate void OnLogin(bool bLogin);

    public delegate void OnLoginCheck(bool bLogin);

    internal sealed class State
    {
        public OnLoginSuccess? onSuccess;
        public OnLogin? onError;
        public OnLoginCheck? onCheck;
        public bool bIosLoginCheck;
        public IGameServicesClient? client;
    }

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    private static State Values => CurrentWorld.GetOrCreate<State>();

    /// <summary>Called after a successful sign-in.</summary>
    public static OnLoginSuccess? onSuccess => Values.onSuccess;

    /// <summary>The sign-in result (also called on success).</summary>
    public static OnLogin? onError => Values.onError;

    /// <summary>The answer of <see cref="isAuthenticated"/>.</summary>
    public static OnLoginCheck? onCheck => Values.onCheck;

    public static bool bIosLoginCheck => Values.bIosLoginCheck;

    /// <summary>The active client.</summary>
    public static IGameServicesClient Client
    {
        get
        {
            var state = Values;
            return state.client ??= CreateClient(CurrentWorld);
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
        local.LeaderboardScreenRequested += PL_WinLeaderboard.open;
        return local;
    }

    public static void init()
    {
        var state = Values;
        state.bIosLoginCheck = false;
        state.client = CreateClient(CurrentWorld);
        state.client.Activate();
    }

    /// <summary>Signs in; <paramref name="error"/> receives the result, true or false, after <paramref name="succcess"/> on success.</summary>
    public static void tryAuthenticate(OnLoginSuccess? succcess, OnLogin? error)
    {
        var state = Values;
        state.onSuccess = succcess;
        state.onError = error;
        var client = Client;
        client.Activate();
        client.Authenticate(status =>
        {
            if (status != SignInStatus.Success)
            {
                state.onError?.Invoke(false);
                return;
            }

            state.onSuccess?.Invoke();
            state.onError?.Invoke(true);
        });
    }

    /// <summary>Answers whether the player is signed in by asking for the player's statistics.</summary>
    public static void isAuthenticated(OnLoginCheck check)
    {
        var state = Values;
        state.onCheck = check;
        Client.RequestPlayerStats(status => state.onCheck?.Invoke(status == 0));
    }

    /// <summary>
    /// Opens the leaderboard, signing in first when needed. After a sign-in made here, <paramref name="error"/> hears
    /// true twice (from the opening and from the sign-in); after a failed one it hears false and nothing opens.
    /// </summary>
    public static void showLeaderboard(OnLogin? error)
    {
        var state = Values;
        state.onError = error;
        if (Client.IsAuthenticated)
        {
            OpenLeaderboard(state);
            return;
        }

        tryAuthenticate(() => OpenLeaderboard(state), error);
    }

    private static void OpenLeaderboard(State state)
    {
        Client.ShowLeaderboard(GameSettings.Current.GameServices.LeaderboardId);
        state.onError?.Invoke(true);
    }

    /// <summary>Reports the high score to the leaderboard of the settings; the outcome is ignored.</summary>
    public static void sendScore(int nHiScore) =>
        Client.ReportScore(nHiScore, GameSettings.Current.GameServices.LeaderboardId, static _ => { });
}
