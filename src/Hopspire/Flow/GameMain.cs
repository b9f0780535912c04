using System.Globalization;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Services.Ads;
using Hopspire.UI;

namespace Hopspire.Flow;

/// <summary>
/// The application state machine: initialises every manager once at start-up, pumps the per-frame managers, plays
/// the tap effect, routes the back key to the open window or the current scene, and changes scenes through the
/// persistent boot component so that the scene routine outlives the scene it replaces.
/// </summary>
public sealed class GameMain
{
    public enum SceneId
    {
        Boot = 0,
        Splash = 1,
        Main = 2,
    }

    public enum ErrorCode
    {
        None = 0,
    }

    /// <summary>The scene names indexed by <see cref="SceneId"/>; a name with "/" is a scene template.</summary>
    public static readonly IReadOnlyList<string> SceneName = ["Boot", "Splash", ResourcePaths.MainScene];

    /// <summary>The sounds loaded at start-up, all from "Sound/SE/".</summary>
    internal static readonly string[] SystemEffects =
    [
        GameConstants.SeButtonOn, GameConstants.SeButtonOff, GameConstants.SeGacha1, GameConstants.SeGacha2, GameConstants.SeGacha3,
        GameConstants.SeJump, GameConstants.SeGetItem, GameConstants.SeGameOver, GameConstants.SeStart, GameConstants.SeHighScore,
    ];

    private readonly World _world;

    public GameMain(World world) => _world = world;

    public SceneId SceneNumber { get; private set; }

    public SceneId SceneNumberPrevious { get; private set; }

    /// <summary>The back-key action of the current scene.</summary>
    public Action? OnClickEscape { get; private set; }


    /// <summary>Once at start-up, from the boot component.</summary>
    public void Init()
    {
        var world = _world;
        SceneNumber = SceneNumberPrevious = SceneId.Boot;
        world.Time.TargetFrameRate = GameConstants.FpsDefault;
        world.Time.VSyncCount = GameConstants.VsyncCount;

        _world.Get<SceneLoader>().Init();
        _world.Get<PageManager>().Init();
        var audio = _world.Get<AudioManager>();
        audio.Init();
        _world.Get<AssetBundleManager>().Init();
        var windows = _world.Get<WindowManager>();
        windows.Init();
        windows.SetCommonParameter(GameConstants.SeButtonOn, GameConstants.SeButtonOff, string.Empty, string.Empty);
        _world.Get<SpriteCache>().Init();

        _world.Require<FadeManager>().SetFadeColor(1f, 1f, 1f, 1f);

        _world.Get<GameServicesManager>().Init();
        var ads = _world.Get<GameSettings>().Ads;
        _world.Get<AdsManager>().Init(ads.AppId, [ads.RewardedUnitId]);

        GameMaster.Setup(_world);
        var data = _world.Get<GameData>();
        data.Init();

        _world.Get<SpriteCache>().LoadAtlas(GameConstants.TextureNumber, ResourcePaths.Atlases, SpriteCache.LoadType.System);
        audio.LoadAudioClip(GameConstants.BgmMain, ResourcePaths.Music, AudioManager.LoadType.System);
        foreach (var effect in SystemEffects)
        {
            audio.LoadAudioClip(effect, ResourcePaths.SoundEffects, AudioManager.LoadType.System);
        }

        var resources = _world.Require<ResourceManager>();
        for (var n = 0; n < GameConstants.AvatarCount; n++)
        {
            var key = n.ToString(CultureInfo.InvariantCulture);
            resources.Load(key, ResourcePaths.Avatars + key);
        }

        resources.Load(GameConstants.PresentBox, ResourcePaths.PresentBox);
        resources.Load(GameConstants.FloorStart, ResourcePaths.StartFloor);

        data.LoadAll();
        Replays.RunPlan.Of(world).AfterDataLoaded(data);
        audio.SetVolumeBgm(data.BgmVolume);
        audio.SetVolumeSe(data.SeVolume);
    }

    /// <summary>Every frame, from the boot component.</summary>
    public void Update()
    {
        var world = _world;
        _world.Get<AudioManager>().Update();
        var windows = _world.Get<WindowManager>();
        windows.Update();
        _world.Get<PageManager>().Update();

        var input = world.Input;
        if (input.PointerDown)
        {
            _world.Require<TouchEffect>().PlayEffect();
        }

        // A house screen (advertisement, consent form) on top takes the back key itself.
        if (input.BackPressed && !HouseServiceHost.IsShowing(world))
        {
            if (windows.IsDrawWindow())
            {
                windows.OnClickEscape();
            }
            else
            {
                OnClickEscape?.Invoke();
            }
        }
    }

    /// <summary>Leaves the current scene for <paramref name="scene"/>; the scene routine runs on the boot component.</summary>
    public void ChangeScene(SceneId scene)
    {
        Debug.Log(_world, " シーン切り替え : " + SceneNumber + " → " + scene);
        SceneNumberPrevious = SceneNumber;
        SceneNumber = scene;
        _world.Get<PageManager>().Release();
        var boot = _world.Require(SceneObjectNames.Boot).RequireComponent<Boot>();
        boot.StartRoutine(_world.Get<SceneLoader>().ChangeScene(SceneName[(int)scene]));
    }

    /// <summary>Which scene the current one was entered from: BOOT before any second change, else the last name matched.</summary>
    public SceneId GetPreviousScene()
    {
        var prev = _world.Get<SceneLoader>().PreviousScene;
        if (prev is null)
        {
            return SceneId.Boot;
        }

        var found = SceneId.Boot;
        for (var i = 0; i < SceneName.Count; i++)
        {
            if (prev.Contains(SceneName[i], StringComparison.Ordinal))
            {
                found = (SceneId)i;
            }
        }

        return found;
    }

    public void SetOnClickEscape(Action? act) => OnClickEscape = act;

    public void Remove() => _world.Get<SpriteCache>().Unload(GameConstants.TextureCommon, true);
}
