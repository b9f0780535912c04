using System.Globalization;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The application state machine: initialises every manager once at start-up, pumps the per-frame managers, plays
/// the tap effect, routes the back key to the open window or the current scene, and changes scenes through the
/// persistent boot component so that the scene routine outlives the scene it replaces.
/// </summary>
public sealed class GameMain : Singleton<GameMain>
{
    public enum E_SCENE
    {
        BOOT = 0,
        SPLASH = 1,
        MAIN = 2,
    }

    public enum E_ERROR_CODE
    {
        NONE = 0,
    }

    /// <summary>The scene names indexed by <see cref="E_SCENE"/>; a name with "/" is a scene template.</summary>
    public static readonly IReadOnlyList<string> sSceneName = ["Boot", "Splash", ResourcePaths.MainScene];

    /// <summary>The sounds loaded at start-up, all from "Sound/SE/".</summary>
    private static readonly string[] SystemEffects =
    [
        GameDef.SE_BUTTON_ON, GameDef.SE_BUTTON_OFF, GameDef.SE_GACHA_1, GameDef.SE_GACHA_2, GameDef.SE_GACHA_3,
        GameDef.SE_JUMP, GameDef.SE_GET_ITEM, GameDef.SE_GAMEOVER, GameDef.SE_START, GameDef.SE_HIGHSCORE,
    ];


    public E_SCENE nSceneNum { get; private set; }

    public E_SCENE nSceneNumPrev { get; private set; }

    /// <summary>The back-key action of the current scene.</summary>
    public Action? onClickEscape { get; private set; }

    private static World World => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    /// <summary>Once at start-up, from the boot component.</summary>
    public void init()
    {
        var world = World;
        nSceneNum = nSceneNumPrev = E_SCENE.BOOT;
        world.Time.TargetFrameRate = GameDef.FPS_DEFAULT;
        world.Time.VSyncCount = GameDef.VSYNC_COUNT;

        GS_SceneMng.getInstance.init();
        GS_PageMng.getInstance.init();
        var audio = GS_AudioMng.getInstance;
        audio.init();
        GS_AssetBundleMng.getInstance.init();
        var windows = GS_WindowMng.getInstance;
        windows.init();
        windows.setCommonParam(GameDef.SE_BUTTON_ON, GameDef.SE_BUTTON_OFF, string.Empty, string.Empty);
        GX_Sprite.getInstance.init();

        if (GS_FadeMng.getInstance is { } fade)
        {
            fade.setFadeColor(1f, 1f, 1f, 1f);
        }
        else
        {
            Debug.LogError("起動エラー : the boot scene has no fade overlay.");
        }

        GS_ServiceMng.init();
        GS_Ads.getInstance.init(GameDef.ADS_ID, [GameDef.ADS_REWARD_ID]);

        GameMaster.setup();
        var data = GameData.getInstance;
        data.init();

        GX_Sprite.getInstance.loadAtlas(GameDef.TEX_NUMBER, ResourcePaths.Atlases, GX_Sprite.E_LOAD_TYPE.SYS);
        audio.loadAudioClip(GameDef.BGM_MAIN, ResourcePaths.Music, GS_AudioMng.E_LOAD_TYPE.SYS);
        foreach (var effect in SystemEffects)
        {
            audio.loadAudioClip(effect, ResourcePaths.SoundEffects, GS_AudioMng.E_LOAD_TYPE.SYS);
        }

        if (GS_ResourceMng.getInstance is { } resources)
        {
            for (var n = 0; n < GameDef.AVATAR_COUNT; n++)
            {
                var key = n.ToString(CultureInfo.InvariantCulture);
                resources.load(key, ResourcePaths.Avatars + key);
            }

            resources.load(GameDef.PRESENT_BOX, ResourcePaths.PresentBox);
            resources.load(GameDef.FLOOR_START, ResourcePaths.StartFloor);
        }
        else
        {
            Debug.LogError("起動エラー : the boot scene has no resource cache.");
        }

        data.loadAll();
        audio.setVolumeBgm(data.BgmVolume);
        audio.setVolumeSe(data.SeVolume);
    }

    /// <summary>Every frame, from the boot component.</summary>
    public void update()
    {
        var world = World;
        GS_AudioMng.getInstance.update();
        var windows = GS_WindowMng.getInstance;
        windows.update();
        GS_PageMng.getInstance.update();

        var input = world.Input;
        if (input.PointerDown)
        {
            GS_TouchEffect.getInstance?.playEffect();
        }

        // A house screen (advertisement, consent form) on top takes the back key itself.
        if (input.BackPressed && !HouseServiceHost.IsShowing(world))
        {
            if (windows.isDrawWindow())
            {
                windows.onClickEscape();
            }
            else
            {
                onClickEscape?.Invoke();
            }
        }
    }

    /// <summary>Leaves the current scene for <paramref name="eScene"/>; the scene routine runs on the boot component.</summary>
    public void changeScene(E_SCENE eScene)
    {
        Debug.Log(" シーン切り替え : " + nSceneNum + " → " + eScene);
        nSceneNumPrev = nSceneNum;
        nSceneNum = eScene;
        GS_PageMng.getInstance.release();
        if (World.Find(SceneObjectNames.Boot)?.GetComponent<Boot>() is not { } boot)
        {
            Debug.LogError("シーン切り替えエラー : there is no object \"" + SceneObjectNames.Boot + "\" to run the scene change on.");
            return;
        }

        boot.StartRoutine(GS_SceneMng.getInstance.changeScene(sSceneName[(int)eScene]));
    }

    /// <summary>Which scene the current one was entered from: BOOT before any second change, else the last name matched.</summary>
    public E_SCENE getPrevScene()
    {
        var prev = GS_SceneMng.getInstance.sPrevScene;
        if (prev is null)
        {
            return E_SCENE.BOOT;
        }

        var found = E_SCENE.BOOT;
        for (var i = 0; i < sSceneName.Count; i++)
        {
            if (prev.Contains(sSceneName[i], StringComparison.Ordinal))
            {
                found = (E_SCENE)i;
            }
        }

        return found;
    }

    public void setOnClickEscape(Action? act) => onClickEscape = act;

    public void remove() => GX_Sprite.getInstance.unload(GameDef.TEX_COMMON, true);
}
