using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Host;
using Hopspire.Showcases;

namespace Hopspire.Tests.Gameplay;

/// <summary>
/// The climb as the game boots it (the climb showcase: boot object, player data, sounds, templates, main scene with
/// the game page), stepped at 1/60 s, with taps through the input layer and an optional bot.
/// </summary>
internal sealed class ClimbRig : IDisposable
{
    private ClimbBot? _bot;

    public ClimbRig(ulong seed = 1, string? bot = null)
    {
        Game = new TestGame(seed: seed);
        this._bot = bot is null ? null : ClimbBot.Create(bot, seed);
        GameContent.Register(World);
        ClimbShowcase.Definition.Build(World);
        // Boot, the main scene built inside the empty scene, the main controller's set-up (which asks for the game
        // page) and the page's start, which makes the chosen avatar the player.
        if (!StepUntil(PageReady, 10f))
        {
            throw new InvalidOperationException("The climb did not reach the game page.");
        }
    }

    public TestGame Game { get; }

    /// <summary>The game page is in and taking taps: its parts have come in and the fade overlay has opened.</summary>
    public bool PageReady() =>
        World.FindObjectOfType<StageManager>()?.CurrentPlayer is not null
        && World.FindObjectOfType<GamePage>() is { CurrentPhase: Page.Phase.Draw } page
        && page.IsPartsAnimationComplete()
        && World.Find<FadeManager>()?.IsFade() != true;

    public World World => Game.World;

    public GameData Data => World.Get<GameData>();

    public StageManager Stage => World.FindObjectOfType<StageManager>()!;

    public Player Player => Stage.CurrentPlayer!.GetComponent<Player>()!;

    public Wave Wave => Stage.Wave!;

    public RunLog Runs => World.GetService<RunLog>()!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _bot?.BeforeFrame(World);
            Game.Step();
        }
    }

    /// <summary>From now on only the test's own taps play.</summary>
    public void StopBot() => _bot = null;

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    /// <summary>A press and release on the screen-wide tap area, two frames.</summary>
    public void Tap()
    {
        var at = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.3f);
        World.Input.SetPointer(at, true);
        Step();
        World.Input.SetPointer(at, false);
        Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < maxSeconds * 60f; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public int ActiveCoins() => World.FindObjectsOfType<CoinPickup>().Length;

    public Floor? Floor(int number) => Stage.Transform.Find(FloorNames.Of(number))?.GameObject.GetComponent<Floor>();

    public void Dispose() => Game.Dispose();
}
