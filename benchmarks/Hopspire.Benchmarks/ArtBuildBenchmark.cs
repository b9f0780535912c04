/*
 * Measures the time and allocations of building art in one headless World, which Setup creates
 * before the measured calls and Cleanup disposes after them. Each benchmark returns a sum of child
 * counts or texture widths, so the built objects feed a result and the work cannot be optimised
 * away as unused.
 */
using BenchmarkDotNet.Attributes;
using Hopspire.Content.Art.Avatars;
using Hopspire.Content.Art.Stage;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Benchmarks;

/// <summary>
/// Building the generated art: all 27 avatar templates, one stage's two textures (what the first load of a stage
/// paints), and the stage props.
/// </summary>
[MemoryDiagnoser]
public class ArtBuildBenchmark
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup() => _world = new World(new HeadlessPlatformServices(Path.GetTempPath()));

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int AllAvatars()
    {
        var children = 0;
        // The bound is read from AvatarModels, so a template added there is measured without a
        // change here.
        for (var i = 0; i < AvatarModels.Count; i++)
        {
            children += AvatarModels.Build(_world, i).Transform.ChildCount;
        }

        return children;
    }

    [Benchmark]
    public int OneStageTextures() => StageTextures.Floor(5).Width + StageTextures.Backdrop(5).Width;

    [Benchmark]
    public int Props() =>
        StageProps.Coin(_world).Transform.ChildCount + StageProps.PresentBox(_world).Transform.ChildCount
        + StageProps.Wave(_world, StagePalette.For(1)).Transform.ChildCount + StageProps.Curtain(_world).Transform.ChildCount
        + StageProps.Backdrop(_world, null).Transform.ChildCount + StageProps.StartTile(_world, null).Transform.ChildCount;
}
