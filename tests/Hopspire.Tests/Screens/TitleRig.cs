using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content;
using Hopspire.Content.Scenes;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Services;
using Hopspire.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Screens;

/// <summary>Game services that sign in at once and count the sign-ins.</summary>
internal sealed class CountingServices : IGameServicesClient
{
    public int SignIns;

    public bool IsAuthenticated { get; private set; }

    public void Activate()
    {
    }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        SignIns++;
        IsAuthenticated = true;
        onResult(SignInStatus.Success);
    }

    public void RequestPlayerStats(Action<int> onStatus) => onStatus(IsAuthenticated ? 0 : 1);

    public void ShowLeaderboard(string leaderboardId)
    {
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone) => onDone(true);
}

/// <summary>
/// The whole game booting headless into the real main scene with the title page, over a fresh data folder whose
/// player data <c>prepare</c> may set first (as a stored save would), at the 640 × 1136 design size. Its game
/// services sign in at once, unless <c>localProfile</c> asks for the desktop's local profile with its leaderboard file.
/// </summary>
internal sealed class TitleRig : IDisposable
{
    public const int Limit = 1200;

    public TitleRig(Action<GameData>? prepare = null, SystemLanguage language = SystemLanguage.English, GameMain.SceneId boot = GameMain.SceneId.Main,
        ulong seed = 1, Action<GameSettings>? settings = null, bool localProfile = false)
    {
        Game = new TestGame(language: language, seed: seed);
        World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        World.Screen.SetSize(640, 1136);
        if (!localProfile)
        {
            World.SetService<IGameServicesClient>(Services);
        }

        settings?.Invoke(World.Get<GameSettings>());
        GameContent.Register(World);
        if (prepare is not null)
        {
            var data = World.Get<GameData>();
            data.Init();
            data.LoadAll();
            prepare(data);
            data.SaveData();
            data.SetPlayerPreferences(GameData.PreferenceId.AvatarIndex, data.AvatarIndex);
        }

        World.Scenes.Register("TestBoot", _ => FlowScenes.BuildBoot(World, boot));
        World.Scenes.LoadScene("TestBoot");
    }

    /// <summary>A returning player: consent given and the first draw made, owning avatars 0 … <paramref name="owned"/> − 1.</summary>
    public static Action<GameData> Returning(int owned, int coins, int avatarIndex) => data =>
    {
        data.FirstPlay = 0;
        data.IsFirstGacha = 0;
        data.Coin = coins;
        data.AvatarIndex = avatarIndex;
        for (var i = 0; i < owned; i++)
        {
            var record = data.Avatars[i.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            record.IsOwned = 1;
            record.SortId = i;
        }
    };

    public TestGame Game { get; }

    public World World => Game.World;

    public CountingServices Services { get; } = new();

    public GameData Data => World.Get<GameData>();

    public TitlePage? TitleOrNull => World.Get<PageManager>().CurrentPage?.GetComponent<TitlePage>();

    public TitlePage Title => TitleOrNull ?? throw new InvalidOperationException("No title page.");

    public AvatarCarousel Carousel => Title.AvatarSelect!;

    public Transform Row => Carousel.Floor0!;

    public StageManager Stage => Title.Stage!;

    public WindowManager Windows => World.Get<WindowManager>();

    public AudioManager Audio => World.Get<AudioManager>();

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <see cref="Limit"/> frames.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < Limit; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        Assert.Fail("Never happened: " + what);
    }

    /// <summary>The title page is interactive: its parts are in and nothing moves.</summary>
    public TitlePage WaitForTitle()
    {
        StepUntil(() => TitleOrNull is { } t && t.IsDraw() && t.IsPartsAnimationComplete() && !t.IsGachaBuying && !Carousel.IsDuringAvatarSelect
            && World.Find<Curtain>()?.IsWait() != false && !Windows.IsDrawWindow(), "the title taking input");
        return Title;
    }

    public void WaitForCarousel() => StepUntil(() => !Carousel.IsDuringAvatarSelect, "the carousel settling");

    /// <summary>The present box sequence is over: the title is back and the next box idles (or there is none).</summary>
    public void WaitForDraw() =>
        StepUntil(() => !Title.IsGachaBuying && (Stage.Present is not { } box || !box.ActiveInHierarchy || Stage.IsWait()), "the draw ending");

    public bool Shown(string path) => Title.Transform.Find(path)?.GameObject.ActiveInHierarchy == true;

    public void Press(string path) => Title.Transform.Find(path)!.GameObject.GetComponent<Button>()!.Press();

    public void PressInWindow(string path) => Windows.GetCurrentWindow()!.Transform.Find(path)!.GameObject.GetComponent<Button>()!.Press();

    public void Tap(Vector2 screen)
    {
        World.Input.SetPointer(screen, true);
        Step();
        World.Input.SetPointer(screen, false);
        Step();
    }

    public void Key(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Where the object in the row named <paramref name="name"/> is on the screen.</summary>
    public Vector2 ScreenOf(string name) => ScreenOf(Row.Find(name)!.Position + new Vector3(0f, 0.1f, 0f));

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Carousel.Camera3D!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public int Owned => Data.Avatars.Values.Count(r => r.IsOwned == 1);

    public void Dispose() => Game.Dispose();
}
