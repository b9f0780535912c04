using BenchmarkDotNet.Attributes;
using Hopspire.Desktop.Rendering;
using Hopspire.Engine;

namespace Hopspire.Benchmarks;

/// <summary>
/// The CPU side of uploading a 2048 × 1024 sprite sheet with its mip levels: a sheet that hands its pixels over is
/// premultiplied and shrunk in its own array; a texture that keeps its pixels goes through strips and a quarter-size
/// buffer. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class TextureUploadBenchmark
{
    private const int Width = 2048;
    private const int Height = 1024;
    private const int StripRows = 32;

    private readonly Color32[] source = new Color32[Width * Height];
    private readonly Color32[] owned = new Color32[Width * Height];
    private readonly Color32[] strip = new Color32[Width * StripRows];
    private readonly Color32[] level = new Color32[Width * Height / 4];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        for (var i = 0; i < source.Length; i++)
        {
            // Mostly transparent with opaque islands, like a packed sheet.
            source[i] = (i / 97) % 3 == 0 ? new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255) : default;
        }
    }

    [Benchmark(Baseline = true)]
    public int HandedOver()
    {
        source.CopyTo(owned, 0);
        MipChain.Premultiply(owned, owned);
        return Chain(owned, Width, Height);
    }

    [Benchmark]
    public int Kept()
    {
        for (var y = 0; y < Height; y += StripRows)
        {
            MipChain.Premultiply(source.AsSpan(y * Width, StripRows * Width), strip);
        }

        var (w, h) = MipChain.FirstFromStraight(source, Width, Height, level);
        return Chain(level, w, h);
    }

    private static int Chain(Color32[] pixels, int width, int height)
    {
        while (width > 1 || height > 1)
        {
            (width, height) = MipChain.ShrinkInPlace(pixels, width, height);
        }

        return pixels[0].A;
    }
}
