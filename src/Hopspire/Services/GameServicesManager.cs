using Hopspire.Engine;
using Hopspire.Screens;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services;

/// <summary>
/// Connects the game to the platform's game services: sign-in, the signed-in check, the leaderboard screen and score
/// reports. One per world; the client is the one the host placed in the world, else the local profile.
/// </summary>
public sealed class GameServicesManager
{
    public delegate void OnLoginSuccess();

    public delegate void OnLogin(bool login);

    public delegate void OnLoginCheck(bool login);

    private readonly World _world;
    private IGameServicesClient? _client;

    public GameServicesManager(World world) => _world = world;

    /// <summary>Called after a successful sign-in.</summary>
    public OnLoginSuccess? OnSuccess { get; private set; }

    /// <summary>The sign-in result (also called on success).</summary>
    public OnLogin? OnError { get; private set; }

    /// <summary>The answer of <see cref="IsAuthenticated"/>.</summary>
    public OnLoginCheck? OnCheck { get; private set; }

    public bool IosLoginCheck { get; private set; }

    /// <summary>The active client.</summary>
    public IGameServicesClient Client => _client ??= CreateClient();

    /// <summary>The host's client, else the local profile, whose leaderboard screen is the game's own window.</summary>
    private IGameServicesClient CreateClient()
    {
        var world = _world;
        if (world.GetService<IGameServicesClient>() is { } client)
        {
            return client;
        }

        var local = new LocalProfileGameServices(
            world.Platform.PersistentDataPath,
            world.Get<GameSettings>().GameServices,
            world.GetService<TimeProvider>() ?? TimeProvider.System,
            world.LoggerFactory.CreateLogger("GameServices"));
        local.LeaderboardScreenRequested += (id, board) => LeaderboardWindow.Open(world, id, board);
        return local;
    }

    public void Init()
    {
        IosLoginCheck = false;
        _client = CreateClient();
        _client.Activate();
    }

    /// <summary>Signs in; <paramref name="error"/> receives the result, true or false, after <paramref name="succcess"/> on success.</summary>
    public void TryAuthenticate(OnLoginSuccess? succcess, OnLogin? error)
    {
        OnSuccess = succcess;
        OnError = error;
        var client = Client;
        client.Activate();
        client.Authenticate(status =>
        {
            if (status != SignInStatus.Success)
            {
                OnError?.Invoke(false);
                return;
            }

            OnSuccess?.Invoke();
            OnError?.Invoke(true);
        });
    }

    /// <summary>Answers whether the player is signed in by asking for the player's statistics.</summary>
    public void IsAuthenticated(OnLoginCheck check)
    {
        OnCheck = check;
        Client.RequestPlayerStats(status => OnCheck?.Invoke(status == 0));
    }

    /// <summary>
    /// Opens the leaderboard, signing in first when needed. After a sign-in made here, <paramref name="error"/> hears
    /// true twice (from the opening and from the sign-in); after a failed one it hears false and nothing opens.
    /// </summary>
    public void ShowLeaderboard(OnLogin? error)
    {
        OnError = error;
        if (Client.IsAuthenticated)
        {
            OpenLeaderboard();
            return;
        }

        TryAuthenticate(OpenLeaderboard, error);
    }

    private void OpenLeaderboard()
    {
        Client.ShowLeaderboard(_world.Get<GameSettings>().GameServices.LeaderboardId);
        OnError?.Invoke(true);
    }

    /// <summary>Reports the high score to the leaderboard of the settings; the outcome is ignored.</summary>
    public void SendScore(int highScore) =>
        Client.ReportScore(highScore, _world.Get<GameSettings>().GameServices.LeaderboardId, static _ => { });
}
