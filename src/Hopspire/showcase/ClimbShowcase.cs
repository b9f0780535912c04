using System.Globalization;
using Hopspire.Content.Sound;
using Hopspire.Content.Templates;
using Hopspire.Engine;
using Hopspire.Host;

namespace Hopspire.Showcase;

/// <summary>
/// A run on the real stage: floors, coins, the wave, the camera, the curtain, the background and the sound. Click,
/// touch or Space jumps; a new run starts two seconds after a game over. It starts the way the game boots: a lasting
/// "Boot" object with its "Sound" child and the resource cache, the player data read (<c>init</c>, then <c>loadAll</c>),
/// the sounds and the avatar templates loaded; then the main scene with its page set to the game.
/// </summary>
public static class ClimbShowcase
{
    public static readonly Showcase Definition = new("climb", "a run on the real stage; tap, click or Space to jump (with --bot a bot plays)", Build)
    {
        Tour = [(60, "the start platform, the first floor waiting"), (240, "the first floors closing"), (900, "mid-run")],
    };

    public const string SceneName = "Main";

    /// <summary>Seconds from a game over to the next run.</summary>
    public const float RestartDelay = 2f;

    private static void Build(World world)
    {
        Boot(world);
        world.Scenes.Register(SceneName, _ => MainScene(world));
        world.Scenes.LoadScene(SceneName);
    }

    private static void Boot(World world)
    {
        var boot = new GameObject("Boot");
        world.DontDestroyOnLoad(boot);
        _ = new GameObject("Sound", boot.Transform);
        var resources = boot.AddComponent<GS_ResourceMng>();
        boot.AddComponent<RunPump>();

        var data = GameData.getInstance;
        data.init();
        var audio = GS_AudioMng.getInstance;
        audio.init();
        foreach (var (folder, name, _) in SoundContent.Clips)
        {
            audio.loadAudioClip(name, folder, GS_AudioMng.E_LOAD_TYPE.SYS);
        }

        for (var n = 0; n < GameDef.AVATAR_COUNT; n++)
        {
            var key = n.ToString(CultureInfo.InvariantCulture);
            resources.load(key, AvatarTemplates.PathPrefix + key);
        }

        resources.load(GameDef.PRESENT_BOX, PresentBoxTemplate.Path);
        resources.load(GameDef.FLOOR_START, FloorTemplates.StartPath);
        data.loadAll();
        audio.setVolumeBgm(data.BgmVolume);
        audio.setVolumeSe(data.SeVolume);
        GrantFirstAvatar(world, data);
        data.firstPage = (int)Main.E_PAGE.GAME;
        world.SetService(new RunLog());
    }

    /// <summary>A player who owns no avatar yet gets one at random, as the first present-box draw would give it.</summary>
    private static void GrantFirstAvatar(World world, GameData data)
    {
        foreach (var record in data.dicChara.Values)
        {
            if (record.IS_HAVE == 1)
            {
                return;
            }
        }

        var key = world.Random.Range(0, GameDef.AVATAR_COUNT).ToString(CultureInfo.InvariantCulture);
        if (data.dicChara.TryGetValue(key, out var first))
        {
            first.IS_HAVE = 1;
            first.SORT_ID = 0;
            data.AvatarIndex = 0;
        }
    }

    private static void MainScene(World world)
    {
        var main = GameObject.CreateTemplate(world, "Main");
        main.AddComponent<Main>();
        main.AddComponent<GS_ObjectPool>();
        foreach (var path in (ReadOnlySpan<string>)[StageSceneTemplates.StagePath, StageSceneTemplates.CameraPath])
        {
            var piece = world.CopyAsTemplate(world.Resources.Load<GameObject>(path)!);
            piece.Transform.SetParent(main.Transform, worldPositionStays: false);
        }

        ClimbHud.FrontCanvas(world, main.Transform);
        var live = world.Instantiate(main);
        if (world.Find("Boot")?.GetComponent<RunPump>() is { } pump)
        {
            live.GetComponent<Main>()!.PageChanged += pump.OnPage;
        }
    }

    /// <summary>
    /// Runs what the application's frame step would (the audio manager's fades), shows the page the main scene asks
    /// for, restarts the run after a game over, and keeps the run log.
    /// </summary>
    private sealed class RunPump : Component
    {
        private PT_Player? caughtWatch;
        private bool wasCaught;
        private bool running;
        private double startTime;
        private double restartAt = -1;
        private int lastCoin;
        private int coins;
        private int caught;

        /// <summary>The main scene asks for a page.</summary>
        public void OnPage(Main.E_PAGE page)
        {
            switch (page)
            {
                case Main.E_PAGE.GAME:
                    GS_AudioMng.getInstance.playSE(GameDef.SE_START);
                    ClimbHud.GamePage(World);
                    running = true;
                    startTime = World.Time.TimeAsDouble;
                    lastCoin = GameData.getInstance.Coin;
                    coins = 0;
                    caught = 0;
                    caughtWatch = null;
                    wasCaught = false;
                    break;
                case Main.E_PAGE.RESULT:
                    if (running)
                    {
                        running = false;
                        World.GetService<RunLog>()?.Add(new RunRecord(GameData.getInstance.CurrentFloor, Math.Round(World.Time.TimeAsDouble - startTime, 3), coins, caught));
                    }

                    restartAt = World.Time.TimeAsDouble + RestartDelay;
                    break;
            }
        }

        protected override void OnUpdate()
        {
            GS_AudioMng.getInstance.update();
            if (running)
            {
                Watch();
            }

            if (restartAt >= 0 && World.Time.TimeAsDouble >= restartAt)
            {
                restartAt = -1;
                World.Scenes.LoadScene(SceneName);
            }
        }

        private void Watch()
        {
            var data = GameData.getInstance;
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
    }
}
