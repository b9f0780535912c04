namespace Hopspire.Content.Art.Paint;

/// <summary>
/// Smooth value noise on an integer lattice that repeats every <see cref="Period"/> cells, so a texture whose size is
/// a whole number of cells tiles seamlessly. Lattice values come from a hash of the seed and the cell, so the same seed
/// always paints the same picture without touching the game's random stream.
/// </summary>
public sealed class ValueNoise
{
    public ValueNoise(uint seed, int period)
    {
        Seed = seed;
        Period = Math.Max(1, period);
    }

    public uint Seed { get; }

    public int Period { get; }

    /// <summary>Noise in 0 … 1 at lattice coordinates (x, y).</summary>
    public float At(float x, float y, int octave = 0)
    {
        var period = Period << octave;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Fade(x - x0);
        var ty = Fade(y - y0);
        var a = Lattice(x0, y0, period, octave);
        var b = Lattice(x0 + 1, y0, period, octave);
        var c = Lattice(x0, y0 + 1, period, octave);
        var d = Lattice(x0 + 1, y0 + 1, period, octave);
        var top = a + ((b - a) * tx);
        var bottom = c + ((d - c) * tx);
        return top + ((bottom - top) * ty);
    }

    /// <summary>Sum of <paramref name="octaves"/> layers, each twice as fine and half as strong, in 0 … 1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        var scale = 1f;
        for (var o = 0; o < octaves; o++)
        {
            sum += At(x * scale, y * scale, o) * weight;
            total += weight;
            weight *= 0.5f;
            scale *= 2f;
        }

        return sum / total;
    }

    private float Lattice(int x, int y, int period, int octave)
    {
        var h = Hash((uint)Mod(x, period), (uint)Mod(y, period), Seed + ((uint)octave * 0x9E3779B9u));
        return (h >> 8) / 16777215f;
    }

    private static int Mod(int v, int m)
    {
        var r = v % m;
        return r < 0 ? r + m : r;
    }

    private static float Fade(float t) => t * t * (3f - (2f * t));

    /// <summary>A well-mixed 32-bit hash of two coordinates and a seed.</summary>
    public static uint Hash(uint x, uint y, uint seed)
    {
        var h = (x * 0x8DA6B343u) ^ (y * 0xD8163841u) ^ (seed * 0xCB1AB31Fu);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
