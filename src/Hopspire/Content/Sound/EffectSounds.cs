using Hopspire.Content.Sound.Synth;
using Hopspire.Engine;

namespace Hopspire.Content.Sound;

/// <summary>
/// The game's sound effects, built from the same kalimba, bell, marimba, chip and drum voices as the music.
/// Each is peak-normalised to its own level so that frequent sounds (jump, buttons) stay light and rare rewards
/// stand out without startling.
/// </summary>
internal static class EffectSounds
{
    private static readonly Partial[] ShortBell =
    [
        new(1f, 1f, 0.16f),
        new(2.76f, 0.3f, 0.07f),
        new(5.4f, 0.12f, 0.03f),
    ];

    /// <summary>A rising chip blip over a triangle an octave below.</summary>
    public static AudioClip Jump(string name)
    {
        var b = Buffer(0.2f);
        Chip.Note(b, new Glide(392f, 1175f, 0.11f), 1f, 0.12f, Instruments.Blip);
        Chip.Note(b, new Glide(196f, 587f, 0.11f), 0.45f, 0.1f, Instruments.Bass);
        return Finish(name, b, 0.4f, 0.01f);
    }

    /// <summary>A two-note chime, B5 then a ringing E6.</summary>
    public static AudioClip Coin(string name)
    {
        var b = Buffer(0.5f);
        Additive.Strike(b, Pitch.Hz(83), 0.8f, Instruments.Bell, 0.001f, 0.1f);
        Chip.Note(b, Glide.Fixed(Pitch.Hz(83)), 0.22f, 0.06f, Instruments.Square);
        var second = b.AsSpan(At(0.075f));
        Additive.Strike(second, Pitch.Hz(88), 1f, Instruments.Bell, 0.001f, 0.42f);
        Chip.Note(second, Glide.Fixed(Pitch.Hz(88)), 0.18f, 0.1f, Instruments.Square);
        return Finish(name, b, 0.55f, 0.03f);
    }

    /// <summary>A soft wooden tick with an upward grace note.</summary>
    public static AudioClip ButtonOn(string name)
    {
        var b = Buffer(0.12f);
        Additive.Strike(b, Pitch.Hz(83), 0.45f, Instruments.Marimba, 0.001f, 0.05f);
        Additive.Strike(b.AsSpan(At(0.022f)), Pitch.Hz(88), 1f, Instruments.Marimba, 0.001f, 0.095f);
        return Finish(name, b, 0.3f, 0.015f);
    }

    /// <summary>The same tick falling: lower and shorter.</summary>
    public static AudioClip ButtonOff(string name)
    {
        var b = Buffer(0.11f);
        Additive.Strike(b, Pitch.Hz(86), 0.45f, Instruments.Marimba, 0.001f, 0.05f);
        Additive.Strike(b.AsSpan(At(0.022f)), Pitch.Hz(81), 1f, Instruments.Marimba, 0.001f, 0.085f);
        return Finish(name, b, 0.28f, 0.015f);
    }

    /// <summary>A quick fanfare: C E G rising to a held C with vibrato, doubled by kalimba.</summary>
    public static AudioClip Start(string name)
    {
        var b = Buffer(0.58f);
        DoubledRun(b, [72, 76, 79], 0.07f, Instruments.Square, 0.055f, 0.7f, 0.6f, 0.2f);

        var top = b.AsSpan(At(0.21f));
        Chip.Note(top, Glide.Fixed(Pitch.Hz(84)), 0.8f, 0.27f, Instruments.Square);
        Additive.Strike(top, Pitch.Hz(84), 0.7f, Instruments.Kalimba, 0.0015f, 0.36f);
        Chip.Note(top, Glide.Fixed(Pitch.Hz(60)), 0.5f, 0.27f, Instruments.Bass);
        return Finish(name, b, 0.62f, 0.03f);
    }

    /// <summary>A sparkling bell arpeggio climbing two octaves of C major.</summary>
    public static AudioClip HighScore(string name)
    {
        var b = Buffer(0.6f);
        ReadOnlySpan<int> notes = [84, 88, 91, 96, 100, 103];
        for (var i = 0; i < notes.Length; i++)
        {
            var onset = 0.042f * i;
            Additive.Strike(b.AsSpan(At(onset)), Pitch.Hz(notes[i]), 0.6f + (0.08f * i), ShortBell, 0.001f, 0.6f - onset);
        }

        // A final twinkle an octave above the top, and a soft chip shimmer under the run.
        Additive.Strike(b.AsSpan(At(0.27f)), Pitch.Hz(108), 0.35f, ShortBell, 0.001f, 0.33f);
        Chip.Note(b, new Glide(Pitch.Hz(72), Pitch.Hz(84), 0.22f), 0.12f, 0.26f, Instruments.Square);
        return Finish(name, b, 0.72f, 0.06f);
    }

    /// <summary>A gentle descending phrase: G E C, then a low G that sags a little.</summary>
    public static AudioClip GameOver(string name)
    {
        var b = Buffer(0.95f);
        DoubledRun(b, [79, 76, 72], 0.13f, Instruments.Lead, 0.11f, 0.7f, 0.5f, 0.3f);

        var last = b.AsSpan(At(0.4f));
        var sag = new ChipVoice(0.35f, 0.4f, new Adsr(0.01f, 0.2f, 0.7f, 0.1f), 2200f, 0.3f, 5f, 0.08f);
        Chip.Note(last, new Glide(Pitch.Hz(67), Pitch.Hz(66.5f), 0.4f), 0.8f, 0.4f, sag);
        Chip.Note(last, new Glide(Pitch.Hz(55), Pitch.Hz(54.5f), 0.4f), 0.45f, 0.4f, Instruments.Bass);
        return Finish(name, b, 0.66f, 0.04f);
    }

    /// <summary>A snare roll that speeds up and swells, leading into the box opening.</summary>
    public static AudioClip DrumRoll(string name)
    {
        const float length = 1f;
        var b = Buffer(length);
        var noise = new Noise(0x44524d);
        var t = 0f;
        var hand = 0;
        while (t < length - 0.03f)
        {
            var progress = t / length;
            var level = 0.3f + (0.7f * progress * progress);
            // Alternate hands strike a touch differently.
            var tone = hand % 2 == 0 ? 185f : 200f;
            Drums.Snare(b.AsSpan(At(t)), level * (hand % 2 == 0 ? 1f : 0.85f), noise, tone, 0.035f);
            Drums.Tom(b.AsSpan(At(t)), 150f, level * 0.15f, noise);
            t += 0.07f - (0.035f * progress);
            hand++;
        }

        return Finish(name, b, 0.85f, 0.02f);
    }

    /// <summary>A round pop as the lid comes off, with a puff of air and two bright sparks.</summary>
    public static AudioClip BoxOpen(string name)
    {
        var b = Buffer(0.35f);
        Sine.Sweep(b, new Glide(260f, 1100f, 0.035f), 1f, 0.002f, 0.045f);
        var noise = new Noise(0x4f50454e);
        var puff = new Svf(1500f, 0.8f);
        var puffLength = At(0.06f);
        for (var i = 0; i < puffLength; i++)
        {
            b[i] += puff.Band(noise.Next()) * MathF.Exp(-i / (float)At(0.012f)) * 0.5f;
        }

        Additive.Strike(b.AsSpan(At(0.05f)), Pitch.Hz(91), 0.35f, ShortBell, 0.001f, 0.3f);
        Additive.Strike(b.AsSpan(At(0.09f)), Pitch.Hz(96), 0.3f, ShortBell, 0.001f, 0.26f);
        return Finish(name, b, 0.62f, 0.03f);
    }

    /// <summary>The new-avatar fanfare: three quick Gs, a held C major chord with vibrato, and bells showering on top.</summary>
    public static AudioClip NewAvatar(string name)
    {
        var b = Buffer(1.05f);
        DoubledRun(b, [79, 79, 79], 0.09f, Instruments.Square, 0.06f, 0.6f, 0.45f, 0.15f);

        var chord = b.AsSpan(At(0.28f));
        foreach (var midi in (ReadOnlySpan<int>)[79, 84, 88])
        {
            Chip.Note(chord, Glide.Fixed(Pitch.Hz(midi)), 0.42f, 0.62f, Instruments.Square);
        }

        Additive.Strike(chord, Pitch.Hz(84), 0.6f, Instruments.Kalimba, 0.0015f, 0.7f);
        Chip.Note(chord, Glide.Fixed(Pitch.Hz(60)), 0.6f, 0.62f, Instruments.Bass);
        ReadOnlySpan<int> shower = [91, 96, 100, 103];
        for (var i = 0; i < shower.Length; i++)
        {
            var onset = 0.32f + (0.06f * i);
            Additive.Strike(b.AsSpan(At(onset)), Pitch.Hz(shower[i]), 0.4f, ShortBell, 0.001f, 1.05f - onset);
        }

        return Finish(name, b, 0.7f, 0.05f);
    }

    /// <summary>Evenly spaced chip notes from the start of <paramref name="b"/>, each doubled by a kalimba pluck.</summary>
    private static void DoubledRun(float[] b, ReadOnlySpan<int> notes, float spacing, in ChipVoice voice, float gate, float chipGain, float pluckGain, float ring)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            var span = b.AsSpan(At(spacing * i));
            Chip.Note(span, Glide.Fixed(Pitch.Hz(notes[i])), chipGain, gate, voice);
            Additive.Strike(span, Pitch.Hz(notes[i]), pluckGain, Instruments.Kalimba, 0.0015f, ring);
        }
    }

    private static float[] Buffer(float seconds) => new float[Dsp.Samples(seconds)];

    private static int At(float seconds) => Dsp.Samples(seconds);

    /// <summary>No DC, no edges that click, and the effect's own peak level.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak, float fadeOut)
    {
        Dsp.BlockDc(samples);
        Fade.In(samples, 1, Dsp.Samples(0.001f));
        Fade.Out(samples, 1, Dsp.Samples(fadeOut));
        Dsp.NormalizePeak(samples, peak);
        return new AudioClip(name, samples, 1, Dsp.SampleRate);
    }
}
