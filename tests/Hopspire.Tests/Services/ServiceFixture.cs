/*
 * Wraps the headless test game for tests of the service screens, adding input helpers and a way to
 * start the ads with a chosen consent outcome. Input is written to the world and then stepped,
 * because a change takes part in the game only when a frame runs. The wrapper owns the game, and
 * disposing it also runs the game's check for failed required lookups.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Services.Ads;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Services;

/// <summary>A headless game with fixed-metric fonts (no font discovery) and pointer taps for the house screens.</summary>
internal sealed class ServiceGame : IDisposable
{
    public ServiceGame(string? dataDirectory = null)
    {
        Game = new TestGame(dataDirectory);
        Game.World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public AdsManager Ads => World.Get<AdsManager>();

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>
    /// Rounds up to whole frames at 60 a second, so at least the asked time passes: 0.51 s is 30.6
    /// frames and runs 31.
    /// </summary>
    public void StepSeconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Presses and releases the pointer at a screen point, a frame each.</summary>
    public void Tap(Vector2 screen)
    {
        World.Input.SetPointer(screen, true);
        Step();
        World.Input.SetPointer(screen, false);
        Step();
    }

    public void Back()
    {
        World.Input.SetKey(Key.Escape, true);
        Step();
        // The release is set without a step, so it is first seen in the caller's next frame.
        World.Input.SetKey(Key.Escape, false);
    }

    public void StartAds(string status = "not-required", bool failUpdate = false, bool failForm = false)
    {
        // The consent outcome is put into the settings before Init starts the ads, so the start
        // already finds it there.
        var consent = World.Get<GameSettings>().Consent;
        consent.Status = status;
        consent.FailUpdate = failUpdate;
        consent.FailForm = failForm;
        var ads = World.Get<GameSettings>().Ads;
        Ads.Init(ads.AppId, [ads.RewardedUnitId]);
    }

    public T? Screen<T>() where T : Component => HouseServiceHost.Find<T>(World);

    public void Dispose() => Game.Dispose();
}
