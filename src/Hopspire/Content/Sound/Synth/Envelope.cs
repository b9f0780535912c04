namespace Hopspire.Content.Sound.Synth;

/// <summary>
/// Attack (linear), decay (exponential toward the sustain level), release (linear to zero) of a held note.
/// Times in seconds; <see cref="Decay"/> is the time constant of the fall.
/// </summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level at <paramref name="t"/> seconds after the onset of a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < gate)
        {
            return Held(t);
        }

        if (Release <= 0f)
        {
            return 0f;
        }

        var r = 1f - ((t - gate) / Release);
        return r <= 0f ? 0f : Held(gate) * r;
    }

    /// <summary>Seconds from the onset to silence.</summary>
    public float Length(float gate) => gate + Release;

    private float Held(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        return Decay <= 0f ? Sustain : Sustain + ((1f - Sustain) * MathF.Exp(-(t - Attack) / Decay));
    }
}

/// <summary>Edge shaping of finished buffers.</summary>
internal static class Fade
{
    /// <summary>Linear fade from silence over the first <paramref name="count"/> samples of every channel.</summary>
    public static void In(Span<float> interleaved, int channels, int count)
    {
        var frames = interleaved.Length / channels;
        count = Math.Min(count, frames);
        for (var f = 0; f < count; f++)
        {
            var g = f / (float)count;
            for (var c = 0; c < channels; c++)
            {
                interleaved[(f * channels) + c] *= g;
            }
        }
    }

    /// <summary>Linear fade to silence over the last <paramref name="count"/> samples of every channel.</summary>
    public static void Out(Span<float> interleaved, int channels, int count)
    {
        var frames = interleaved.Length / channels;
        count = Math.Min(count, frames);
        for (var f = 0; f < count; f++)
        {
            var g = f / (float)count;
            var frame = frames - 1 - f;
            for (var c = 0; c < channels; c++)
            {
                interleaved[(frame * channels) + c] *= g;
            }
        }
    }
}
