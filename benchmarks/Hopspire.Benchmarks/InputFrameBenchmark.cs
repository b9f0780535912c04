using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Benchmarks;

/// <summary>
/// A frame of an empty world, alone and with a burst of device events queued before it (a click, a key tap, a pad
/// press and release, a move and a wheel notch): what applying input costs, and that it allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class InputFrameBenchmark
{
    private World world = null!;
    private int frame;

    [GlobalSetup]
    public void Setup() => world = new World(new HeadlessPlatformServices(Path.GetTempPath()));

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public int EmptyFrame()
    {
        world.Tick(1 / 60.0);
        return world.Time.FrameCount;
    }

    [Benchmark]
    public int FrameWithEvents()
    {
        var input = world.Input;
        var at = new Vector2(frame++ % 500, 300);
        input.Enqueue(InputEvent.PointerMove(at));
        input.Enqueue(InputEvent.PointerDown(at));
        input.Enqueue(InputEvent.PointerUp(at));
        input.Enqueue(InputEvent.KeyDown(Key.P));
        input.Enqueue(InputEvent.KeyUp(Key.P));
        input.Enqueue(InputEvent.GamepadDown(GamepadButton.StickLeft));
        input.Enqueue(InputEvent.GamepadUp(GamepadButton.StickLeft));
        input.Enqueue(InputEvent.Wheel(1f));
        world.Tick(1 / 60.0);
        return input.FrameEvents.Length;
    }
}
