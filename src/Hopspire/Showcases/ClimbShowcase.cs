using System.Globalization;
using Hopspire.Assets;
using Hopspire.Content.Scenes;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Host;
using Hopspire.Screens;
using Hopspire.Services;
using Hopspire.UI;

namespace Hopspire.Showcases;

/// <summary>
/// Runs on the real stage, one after the other: the game boots as it always does but goes straight to the main
/// scene with the game page first, and two seconds after each result window comes up the run is retried. Click,
/// touch or Space jumps (with --bot a bot plays). A player who owns no avatar yet gets one, as the first draw would
/// give it. The runs are kept in the run log for the report.
/// </summary>
public static class ClimbShowcase
{
    public static readonly Showcase Definition = new("climb", "runs on the real stage, retried after each result; tap, click or Space to jump (with --bot a bot plays)", Build)
    {
        Tour = [(60, "the start platform, the first floor waiting"), (240, "the first floors closing"), (900, "mid-run")],
    };

    public const string BootSceneName = "ClimbBoot";

    /// <summary>Seconds from the result window to the next run.</summary>
    public const float RestartDelay = 2f;

    private static void Build(World world)
    {
        world.Get<GameData>().FirstPage = (int)MainScene.PageId.Game;
        // The run is the show: no rewarded advertisement over the result.
        world.Get<GameSettings>().Ads.FailLoads = true;
        world.SetService(new RunLog());
        var watch = new GameObject(world, "RunWatch");
        world.DontDestroyOnLoad(watch);
        watch.AddComponent<RunWatch>();
        world.Scenes.Register(BootSceneName, _ => FlowScenes.BuildBoot(world, GameMain.SceneId.Main));
        world.Scenes.LoadScene(BootSceneName);
    }

    /// <summary>Keeps the run log, grants a first avatar, and retries a while after each result.</summary>
    private sealed class RunWatch : Component
    {
        private GameObject? _page;
        private Player? _caughtWatch;
        private bool _wasCaught;
        private bool _running;
        private bool _granted;
        private double _startTime;
        private double _retryAt = -1;
        private int _lastCoin;
        private int _coins;
        private int _caught;

        protected override void OnUpdate()
        {
            var data = World.Get<GameData>();
            if (!_granted && data.Avatars.Count > 0)
            {
                _granted = true;
                GrantFirstAvatar(data);
            }

            var live = World.Get<PageManager>().CurrentPage;
            if (!ReferenceEquals(live, _page) && EngineObject.IsAlive(live))
            {
                _page = live;
                OnPage(live.Name);
            }

            if (_running)
            {
                Watch(data);
            }

            if (_retryAt >= 0 && World.Time.TimeAsDouble >= _retryAt && ResultWindow() is { } window)
            {
                _retryAt = -1;
                window.Transform.Find("Btn_Retry")?.GetComponent<Button>()?.Press();
            }
        }

        private void OnPage(string name)
        {
            switch (name)
            {
                case PageNames.Game:
                    _running = true;
                    _startTime = World.Time.TimeAsDouble;
                    _lastCoin = World.Get<GameData>().Coin;
                    _coins = 0;
                    _caught = 0;
                    _caughtWatch = null;
                    _wasCaught = false;
                    break;
                case PageNames.Result:
                    if (_running)
                    {
                        _running = false;
                        World.GetService<RunLog>()?.Add(new RunRecord(World.Get<GameData>().CurrentFloor, Math.Round(World.Time.TimeAsDouble - _startTime, 3), _coins, _caught));
                    }

                    _retryAt = World.Time.TimeAsDouble + RestartDelay;
                    break;
            }
        }

        private ResultWindow? ResultWindow() => World.Get<WindowManager>().GetCurrentWindow() as ResultWindow;

        private void Watch(GameData data)
        {
            if (data.Coin > _lastCoin)
            {
                _coins += (data.Coin - _lastCoin) / GameConstants.CoinPrice;
            }

            _lastCoin = data.Coin;
            World.GetService<RunLog>()?.Reached(data.CurrentFloor);
            _caughtWatch ??= World.Find<StageManager>()?.CurrentPlayer?.GetComponent<Player>();
            var isCaught = _caughtWatch?.CurrentState == Player.State.Caught;
            if (isCaught && !_wasCaught)
            {
                _caught++;
            }

            _wasCaught = isCaught;
        }

        private void GrantFirstAvatar(GameData data)
        {
            foreach (var record in data.Avatars.Values)
            {
                if (record.IsOwned == 1)
                {
                    return;
                }
            }

            var key = World.Random.Range(0, GameConstants.AvatarCount).ToString(CultureInfo.InvariantCulture);
            if (data.Avatars.TryGetValue(key, out var first))
            {
                first.IsOwned = 1;
                first.SortId = 0;
                data.AvatarIndex = 0;
            }
        }
    }
}
