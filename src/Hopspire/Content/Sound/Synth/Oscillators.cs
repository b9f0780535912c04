using System.Runtime.CompilerServices;

namespace Hopspire.Content.Sound.Synth;

/// <summary>One sine partial of a struck tone: frequency ratio to the fundamental, gain, and decay time constant in seconds.</summary>
internal readonly record struct Partial(float Ratio, float Gain, float Decay);

/// <summary>A pitch that glides from <see cref="From"/> to <see cref="To"/> Hz over <see cref="Seconds"/>, evenly in octaves.</summary>
internal readonly record struct Glide(float From, float To, float Seconds)
{
    public static Glide Fixed(float hz) => new(hz, hz, 0f);

    public float At(float t) => t >= Seconds || Seconds <= 0f ? To : From * MathF.Pow(To / From, t / Seconds);
}

/// <summary>Struck tones (kalimba, marimba, bells) as sums of exponentially decaying sines.</summary>
internal static class Additive
{
    /// <summary>Seconds until the slowest partial has fallen by 60 dB.</summary>
    public static float RingLength(ReadOnlySpan<Partial> partials)
    {
        var longest = 0f;
        foreach (var p in partials)
        {
            longest = MathF.Max(longest, p.Decay);
        }

        return longest * 6.9f;
    }

    /// <summary>
    /// Adds a tone struck at the start of <paramref name="dst"/>. Each partial starts at zero phase, so the onset is
    /// continuous; <paramref name="attack"/> softens the strike and the last 8 ms fade out so a cut ring never clicks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Strike(Span<float> dst, float hz, float gain, ReadOnlySpan<Partial> partials, float attack, float seconds)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(MathF.Min(seconds, RingLength(partials))));
        if (length <= 0)
        {
            return;
        }

        var attackN = Math.Max(1, Dsp.Samples(attack));
        var fadeN = Math.Min(length, Dsp.Samples(0.008f));
        foreach (var p in partials)
        {
            var f = hz * p.Ratio;
            if (f >= Dsp.SampleRate * 0.45f)
            {
                continue;
            }

            // A partial is left out once it has fallen by 60 dB; those still sounding fade with the end of the note.
            var partialLength = Math.Min(length, Dsp.Samples(p.Decay * 6.9f));
            var fadeStart = length - fadeN;

            // A rotating, shrinking phasor: one complex multiply per sample instead of a sine and an exponential.
            var w = 2.0 * Math.PI * f / Dsp.SampleRate;
            var d = Math.Exp(-1.0 / (p.Decay * Dsp.SampleRate));
            var rc = Math.Cos(w) * d;
            var rs = Math.Sin(w) * d;
            double re = 1.0, im = 0.0;
            var g = p.Gain * gain;
            for (var i = 0; i < partialLength; i++)
            {
                var env = i < attackN ? i / (float)attackN : 1f;
                if (i >= fadeStart)
                {
                    env *= (length - i) / (float)fadeN;
                }

                dst[i] += (float)im * g * env;
                var nre = (re * rc) - (im * rs);
                im = (re * rs) + (im * rc);
                re = nre;
            }
        }
    }
}

/// <summary>Settings of a chiptune voice: pulse (with its duty) blended with triangle, an envelope, vibrato and a softening low-pass.</summary>
internal readonly record struct ChipVoice(
    float Duty,
    float Triangle,
    Adsr Envelope,
    float Cutoff,
    float VibratoDepth = 0f,
    float VibratoRate = 5.5f,
    float VibratoDelay = 0.12f);

/// <summary>Soft chiptune tones: band-limited pulse and triangle.</summary>
internal static class Chip
{
    /// <summary>Samples between updates of pitch and envelope; in between the envelope is interpolated.</summary>
    private const int ControlBlock = 16;

    /// <summary>Adds a note held for <paramref name="gate"/> seconds at the start of <paramref name="dst"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Note(Span<float> dst, Glide pitch, float gain, float gate, in ChipVoice voice)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(voice.Envelope.Length(gate)));
        var lowpass = new Svf(voice.Cutoff, 0.6f);
        var phase = 0.0;
        var triPhase = 0.25; // a triangle that starts at zero
        var pulseMix = 1f - voice.Triangle;
        var dcOffset = (2f * voice.Duty) - 1f;
        var envelope = voice.Envelope.Level(0f, gate);
        for (var block = 0; block < length; block += ControlBlock)
        {
            var t = block / (float)Dsp.SampleRate;
            var n = Math.Min(ControlBlock, length - block);
            var envelopeEnd = voice.Envelope.Level((block + n) / (float)Dsp.SampleRate, gate);
            var envelopeStep = (envelopeEnd - envelope) / n;
            var f = pitch.At(t);
            if (voice.VibratoDepth > 0f && t > voice.VibratoDelay)
            {
                // The vibrato eases in over 0.2 s after its delay.
                var depth = voice.VibratoDepth * MathF.Min(1f, (t - voice.VibratoDelay) / 0.2f);
                f *= MathF.Pow(2f, depth * MathF.Sin(2f * MathF.PI * voice.VibratoRate * (t - voice.VibratoDelay)) / 12f);
            }

            var dt = f / Dsp.SampleRate;
            for (var j = 0; j < n; j++)
            {
                var s = 0f;
                if (pulseMix > 0f)
                {
                    var pulse = phase < voice.Duty ? 1f : -1f;
                    pulse += PolyBlep(phase, dt);
                    var fall = phase - voice.Duty;
                    pulse -= PolyBlep(fall < 0.0 ? fall + 1.0 : fall, dt);
                    s += (pulse - dcOffset) * pulseMix;
                }

                if (voice.Triangle > 0f)
                {
                    s += (1f - (4f * MathF.Abs((float)triPhase - 0.5f))) * voice.Triangle;
                    triPhase += dt;
                    if (triPhase >= 1.0)
                    {
                        triPhase -= 1.0;
                    }
                }

                phase += dt;
                if (phase >= 1.0)
                {
                    phase -= 1.0;
                }

                dst[block + j] += lowpass.Low(s) * gain * envelope;
                envelope += envelopeStep;
            }

            envelope = envelopeEnd;
        }
    }

    /// <summary>Correction that rounds off a unit step at phase 0 (polynomial band-limited step).</summary>
    private static float PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - (t * t) - 1.0);
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (float)((t * t) + t + t + 1.0);
        }

        return 0f;
    }
}

/// <summary>Plain sines with a gliding pitch, for pops and sweeps.</summary>
internal static class Sine
{
    /// <summary>Adds a sine that glides along <paramref name="pitch"/> and decays with time constant <paramref name="decay"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(Span<float> dst, Glide pitch, float gain, float attack, float decay)
    {
        var length = Math.Min(dst.Length, Dsp.Samples(decay * 6.9f));
        var attackN = Math.Max(1, Dsp.Samples(attack));
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var env = (i < attackN ? i / (float)attackN : 1f) * MathF.Exp(-t / decay);
            dst[i] += MathF.Sin(2f * MathF.PI * (float)phase) * gain * env;
            phase += pitch.At(t) / Dsp.SampleRate;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }
        }
    }
}
