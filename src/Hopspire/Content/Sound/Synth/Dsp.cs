using System.Runtime.CompilerServices;
using Hopspire.Engine;

namespace Hopspire.Content.Sound.Synth;

/// <summary>
/// Shared constants and whole-buffer operations of the synthesiser. Sounds are built once, on first load, so the
/// sample loops are marked for full optimisation at their first call: tiered compilation would run most of that
/// one pass as unoptimised code, about twice as slowly.
/// </summary>
internal static class Dsp
{
    public const int SampleRate = AudioSystem.SampleRate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormalizePeak(Span<float> samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        var g = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= g;
        }
    }

    /// <summary>Removes a constant offset from every channel of an interleaved buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveMean(Span<float> interleaved, int channels)
    {
        var frames = interleaved.Length / channels;
        for (var c = 0; c < channels; c++)
        {
            var sum = 0.0;
            for (var f = 0; f < frames; f++)
            {
                sum += interleaved[(f * channels) + c];
            }

            var mean = (float)(sum / frames);
            for (var f = 0; f < frames; f++)
            {
                interleaved[(f * channels) + c] -= mean;
            }
        }
    }

    /// <summary>
    /// Blocks DC with a 20 Hz high-pass run forwards and then backwards, so the result has no phase shift and no
    /// offset at either end (short effects cannot simply subtract their mean: that would lift their silent edges).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BlockDc(Span<float> mono)
    {
        var forward = new OnePole(20f);
        for (var i = 0; i < mono.Length; i++)
        {
            mono[i] = forward.High(mono[i]);
        }

        var backward = new OnePole(20f);
        for (var i = mono.Length - 1; i >= 0; i--)
        {
            mono[i] = backward.High(mono[i]);
        }
    }
}

/// <summary>Deterministic white noise in −1 … 1; each sound seeds its own, so building sounds never moves the game's random sequence.</summary>
internal sealed class Noise
{
    private readonly SeededRandom _random;

    public Noise(ulong seed) => _random = new SeededRandom(seed);

    public float Next() => (_random.Value * 2f) - 1f;
}
