/*
 * Gives engine tests a headless World with a fixed default seed and an empty scene named "Test"; a
 * test moves time on by calling Step, and disposing this object disposes the world.
 */
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Engine.Tests;

/// <summary>A fresh world stepped at exactly 1/60 s.</summary>
internal sealed class TestWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public TestWorld(ulong seed = 1)
    {
        World = new World(new HeadlessPlatformServices(Path.GetTempPath()), seed: seed);
        World.Scenes.Register("Test", _ => { });
    }

    public World World { get; }

    public void Step(int frames = 1, double seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Tick(seconds);
        }
    }

    public void Dispose() => World.Dispose();
}
