using System.Runtime.CompilerServices;

namespace Hopspire.Content.Sound.Synth;

/// <summary>Soft percussion from sines with falling pitch and filtered noise. Each adds one hit at the start of the span.</summary>
internal static class Drums
{
    /// <summary>A round, short kick: a sine falling from 150 to 50 Hz with a faint felt click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Span<float> dst, float gain, Noise noise)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(0.32f));
        var click = new Svf(1800f, 0.7f);
        var body = new Decay(0.11f);
        var sweep = new Decay(0.035f);
        var tick = new Decay(0.004f);
        var edge = new Edge(length, 0.002f);
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            phase += (50f + (100f * sweep.Next())) / Dsp.SampleRate;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            var s = (MathF.Sin(2f * MathF.PI * phase) * body.Next()) + (click.Low(noise.Next()) * tick.Next() * 0.5f);
            dst[i] += s * gain * edge.At(i);
        }
    }

    /// <summary>A muted snare: band-passed noise over a short tone (190 Hz unless told).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Span<float> dst, float gain, Noise noise, float tone = 190f, float decay = 0.07f)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(decay * 5f));
        var band = new Svf(2200f, 0.8f);
        var body = new Decay(0.04f);
        var bend = new Decay(0.01f);
        var rattle = new Decay(decay);
        var edge = new Edge(length, 0.001f);
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            phase += tone * (1f + (0.4f * bend.Next())) / Dsp.SampleRate;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            var s = (MathF.Sin(2f * MathF.PI * phase) * body.Next() * 0.6f) + (band.Band(noise.Next()) * rattle.Next() * 1.4f);
            dst[i] += s * gain * edge.At(i);
        }
    }

    /// <summary>A hand clap: three quick noise bursts, then a short tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clap(Span<float> dst, float gain, Noise noise)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(0.22f));
        var band = new Svf(1400f, 1.1f);
        var edge = new Edge(length, 0.001f);
        var burstLength = Dsp.Samples(0.008f);
        var tailStart = Dsp.Samples(0.016f);
        var burstsEnd = 3 * burstLength;
        var burstStep = MathF.Exp(-1f / (0.0025f * Dsp.SampleRate));
        var burst = 1f;
        var tail = new Decay(0.045f);
        for (var i = 0; i < length; i++)
        {
            if (i % burstLength == 0)
            {
                burst = i < burstsEnd ? 1f : 0f;
            }

            var env = MathF.Max(burst, i >= tailStart ? tail.Next() : 0f);
            burst *= burstStep;
            dst[i] += band.Band(noise.Next()) * env * 1.6f * gain * edge.At(i);
        }
    }

    /// <summary>A hi-hat of high-passed noise: closed by default, open with a longer decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Span<float> dst, float gain, Noise noise, float decay = 0.025f)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(decay * 6f));
        var high = new Svf(7500f, 0.7f);
        var env = new Decay(decay);
        var edge = new Edge(length, 0.0008f);
        for (var i = 0; i < length; i++)
        {
            dst[i] += high.High(noise.Next()) * env.Next() * gain * edge.At(i);
        }
    }

    /// <summary>A shaker grain: band-passed noise with a soft rise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(Span<float> dst, float gain, Noise noise)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(0.09f));
        var band = new Svf(6000f, 1.2f);
        var rise = Dsp.Samples(0.012f);
        var fall = new Decay(0.02f);
        var edge = new Edge(length, 0f);
        for (var i = 0; i < length; i++)
        {
            var env = i < rise ? i / (float)rise : fall.Next();
            dst[i] += band.Band(noise.Next()) * env * gain * edge.At(i);
        }
    }

    /// <summary>A soft tom: a sine that sags slightly in pitch, with a breath of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tom(Span<float> dst, float hz, float gain, Noise noise)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(0.3f));
        var band = new Svf(hz * 4f, 0.9f);
        var body = new Decay(0.08f);
        var bend = new Decay(0.02f);
        var air = new Decay(0.02f);
        var edge = new Edge(length, 0.001f);
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            phase += hz * (1f + (0.5f * bend.Next())) / Dsp.SampleRate;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            var s = (MathF.Sin(2f * MathF.PI * phase) * body.Next()) + (band.Band(noise.Next()) * air.Next() * 0.4f);
            dst[i] += s * gain * edge.At(i);
        }
    }

    /// <summary>An exponential fall from 1 with the given time constant, one sample per call.</summary>
    private struct Decay
    {
        private readonly float _step;
        private float _value;

        public Decay(float seconds)
        {
            _step = MathF.Exp(-1f / (seconds * Dsp.SampleRate));
            _value = 1f;
        }

        public float Next()
        {
            var v = _value;
            _value *= _step;
            return v;
        }
    }

    /// <summary>A short linear rise at the onset and a 5 ms fade at the end of a hit.</summary>
    private readonly struct Edge
    {
        private readonly int _length;
        private readonly int _attack;
        private readonly int _fade;

        public Edge(int length, float attackSeconds)
        {
            this._length = length;
            _attack = Dsp.Samples(attackSeconds);
            _fade = Math.Max(1, Math.Min(length, Dsp.Samples(0.005f)));
        }

        public float At(int i)
        {
            var env = i < _attack ? i / (float)_attack : 1f;
            return i >= _length - _fade ? env * (_length - i) / _fade : env;
        }
    }
}
