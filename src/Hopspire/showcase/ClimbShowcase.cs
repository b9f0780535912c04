using System.Globalization;
using Hopspire.Content.Scenes;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Host;

namespace Hopspire.Showcase;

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
        GameData.getInstance.firstPage = (int)Main.E_PAGE.GAME;
        // The run is the show: no rewarded advertisement over the result.
        GameSettings.Current.Ads.FailLoads = true;
        world.SetService(new RunLog());
        var watch = new GameObject("RunWatch");
        world.DontDestroyOnLoad(watch);
        watch.AddComponent<RunWatch>();
        world.Scenes.Register(BootSceneName, _ => FlowScenes.BuildBoot(world, GameMain.E_SCENE.MAIN));
        world.Scenes.LoadScene(BootSceneName);
    }

    /// <summary>Keeps the run log, grants a first avatar, and retries a while after each result.</summary>
    private sealed class RunWatch : Component
    {
        private GameObject? page;
        private PT_Player? caughtWatch;
        private bool wasCaught;
        private bool running;
        private bool granted;
        private double startTime;
        private double retryAt = -1;
        private int lastCoin;
        private int coins;
        private int caught;

        protected override void OnUpdate()
        {
            var data = GameData.getInstance;
            if (!granted && data.dicChara.Count > 0)
            {
                granted = true;
                GrantFirstAvatar(data);
            }

            var live = GS_PageMng.getInstance.goPage;
            if (!ReferenceEquals(live, page) && EngineObject.IsAlive(live))
            {
                page = live;
                OnPage(live.Name);
            }

            if (running)
            {
                Watch(data);
            }

            if (retryAt >= 0 && World.Time.TimeAsDouble >= retryAt && ResultWindow() is { } window)
            {
                retryAt = -1;
                window.Transform.Find("Btn_Retry")?.GetComponent<Button>()?.Press();
            }
        }

        private void OnPage(string name)
        {
            switch (name)
            {
                case PageNames.Game:
                    running = true;
                    startTime = World.Time.TimeAsDouble;
                    lastCoin = GameData.getInstance.Coin;
                    coins = 0;
                    caught = 0;
                    caughtWatch = null;
                    wasCaught = false;
                    break;
                case PageNames.Result:
                    if (running)
                    {
                        running = false;
                        World.GetService<RunLog>()?.Add(new RunRecord(GameData.getInstance.CurrentFloor, Math.Round(World.Time.TimeAsDouble - startTime, 3), coins, caught));
                    }

                    retryAt = World.Time.TimeAsDouble + RestartDelay;
                    break;
            }
        }

        private PL_WinResult? ResultWindow() => GS_WindowMng.getInstance.getCurrentWindow() as PL_WinResult;

        private void Watch(GameData data)
        {
            if (data.Coin > lastCoin)
            {
                coins += (data.Coin - lastCoin) / GameDef.COIN_PRICE;
            }

            lastCoin = data.Coin;
            World.GetService<RunLog>()?.Reached(data.CurrentFloor);
            caughtWatch ??= PT_StageMgr.getInstance?.currentPlayer?.GetComponent<PT_Player>();
            var isCaught = caughtWatch?.currentState == PT_Player.E_STATE.CAUGHT;
            if (isCaught && !wasCaught)
            {
                caught++;
            }

            wasCaught = isCaught;
        }

        private void GrantFirstAvatar(GameData data)
        {
            foreach (var record in data.dicChara.Values)
            {
                if (record.IS_HAVE == 1)
                {
                    return;
                }
            }

            var key = World.Random.Range(0, GameDef.AVATAR_COUNT).ToString(CultureInfo.InvariantCulture);
            if (data.dicChara.TryGetValue(key, out var first))
            {
                first.IS_HAVE = 1;
                first.SORT_ID = 0;
                data.AvatarIndex = 0;
            }
        }
    }
}
