/*
 * Composes a looping piece of music from note tables and renders it to one clip. Render is the
 * entry point: it creates the stereo mix, parses the chords, lets the melody, accompaniment, bass
 * and percussion each add their notes to the mix, and finally renders the loop with echo and
 * reverb. Time is counted in sixteenth-note steps from the start of the piece, and Frame and
 * Seconds convert steps to samples and durations. The parts share no state beyond the mix, note
 * cache and chords passed to them, but all of them rely on the same section boundaries at bars 8
 * and 16.
 */
using Hopspire.Content.Sound.Synth;
using Hopspire.Engine;

namespace Hopspire.Content.Sound;

/// <summary>
/// The climbing theme: C major, 108 beats per minute, 24 bars (about 53 s) in three sections.
/// A: a hopping kalimba tune over marimba off-beat chords; B: a chiptune lead over a triangle pad with kalimba
/// arpeggios and a shaker; A': the tune again with bells an octave above and echoes, turning back to the start
/// through a ii–V. Triangle bass and soft drums run throughout.
/// </summary>
internal static class MainTheme
{
    /// <summary>
    /// A new tempo should divide SampleRate * 15 evenly. 661500 / 108 is exactly 6125 frames,
    /// whereas 110 would give 6013.6 and the integer division would drop the fraction from every
    /// step.
    /// </summary>
    private const int Bpm = 108;
    /// <summary>
    /// The chord table needs an entry for each of these bars, and the tune tables must add up to
    /// the same count: 6 + 2, then 8, then 6 + 2.
    /// </summary>
    private const int Bars = 24;
    private const int StepsPerBar = 16;

    /// <summary>Frames of one sixteenth note; 108 BPM makes this whole at 44.1 kHz, so the loop has an exact length.</summary>
    private const int StepFrames = Dsp.SampleRate * 15 / Bpm;

    private const int LoopFrames = Bars * StepsPerBar * StepFrames;

    /// <summary>
    /// Notes near the end ring past the loop length. A two-step bell in the last bar starts 0.28 s
    /// before the end and lasts 1.2 s, so about 0.9 s of it falls into this tail.
    /// </summary>
    private const int TailFrames = Dsp.SampleRate * 4;

    /// <summary>
    /// One entry per bar, counted from zero. A space splits the bar into two halves with a chord
    /// each, and ParseChords ignores anything after the second symbol.
    /// </summary>
    private static readonly string[] Chords =
    [
        "C", "G", "Am", "F", "C", "G", "F G", "C",
        "F", "G", "Em", "Am", "Dm", "G", "C/E F", "Gsus4 G",
        "C", "G", "Am", "F", "C", "G", "F Em", "Dm G7",
    ];

    /// <summary>
    /// Each string is one bar of pitch:length pairs, with lengths in sixteenths and r for a rest.
    /// The lengths in a bar add up to 16, as in 2+2+3+1+2+2+2+2.
    /// </summary>
    private static readonly string[] TuneA =
    [
        "E5:2 G5:2 C6:3 B5:1 A5:2 G5:2 E5:2 G5:2",
        "D5:2 G5:2 B5:3 A5:1 G5:4 r:4",
        "C5:2 E5:2 A5:3 G5:1 E5:2 A5:2 C6:2 B5:2",
        "A5:6 G5:2 F5:2 E5:2 F5:2 G5:2",
        "E5:2 G5:2 C6:3 B5:1 A5:2 G5:2 E6:2 D6:2",
        "D6:2 B5:2 G5:3 A5:1 B5:4 r:2 D6:2",
    ];

    private static readonly string[] EndA = ["C6:2 A5:2 F5:2 A5:2 B5:2 G5:2 D6:2 B5:2", "C6:6 G5:2 E5:2 G5:2 C6:4"];

    private static readonly string[] EndAReturn = ["C6:2 A5:2 F5:2 A5:2 G5:2 E5:2 B5:2 G5:2", "F5:2 A5:2 D6:2 C6:2 B5:2 G5:2 F5:2 D5:2"];

    private static readonly string[] TuneB =
    [
        "A5:4 C6:4 F5:2 A5:2 C6:4",
        "B5:4 D6:4 G5:2 B5:2 D6:4",
        "G5:3 E5:1 G5:2 B5:2 E6:4 D6:2 B5:2",
        "C6:6 B5:2 A5:4 E5:4",
        "F5:2 A5:2 D6:3 C6:1 A5:2 F5:2 A5:2 C6:2",
        "B5:4 A5:2 G5:2 B5:4 D6:4",
        "E6:4 C6:4 F6:3 E6:1 D6:2 C6:2",
        "D6:8 B5:2 C6:2 D6:4",
    ];

    // Levels and places of the parts.
    private static readonly Bus KalimbaLead = new(0.62f, 0f, 0f, 0.3f);
    /// <summary>
    /// Slightly lower in its first value than KalimbaLead, with a third value above zero. Only this
    /// bus, BellDouble and ChipLead have one, so the opening tune stays without it.
    /// </summary>
    private static readonly Bus KalimbaEchoed = new(0.58f, 0f, 0.28f, 0.3f);
    private static readonly Bus BellDouble = new(0.16f, 0.15f, 0.3f, 0.45f);
    private static readonly Bus ChipLead = new(0.55f, 0f, 0.18f, 0.3f);
    private static readonly Bus Stabs = new(0.2f, -0.35f, 0f, 0.25f);
    private static readonly Bus Arpeggio = new(0.17f, 0.4f, 0f, 0.35f);
    private static readonly Bus PadBus = new(0.14f, -0.2f, 0f, 0.5f);
    private static readonly Bus BassBus = new(0.5f, 0f, 0f, 0.02f);
    private static readonly Bus KickBus = new(0.62f, 0f, 0f, 0.03f);
    private static readonly Bus ClapBus = new(0.2f, 0.1f, 0f, 0.3f);
    private static readonly Bus SnareBus = new(0.3f, 0.05f, 0f, 0.25f);
    private static readonly Bus HatBus = new(0.11f, 0.3f, 0f, 0.1f);
    private static readonly Bus ShakerBus = new(0.08f, -0.3f, 0f, 0.15f);
    private static readonly Bus TomBus = new(0.4f, -0.1f, 0f, 0.2f);

    public static AudioClip Render(string name)
    {
        var mix = new StereoMix(LoopFrames, TailFrames);
        var notes = new NoteCache();
        var chords = ParseChords();
        Melody(mix, notes);
        Accompaniment(mix, notes, chords);
        Bass(mix, notes, chords);
        Percussion(mix);
        // A dotted-eighth echo: the repeats fall between the tune's notes instead of on them.
        return mix.RenderLoop(name, StepFrames * 3, 0.32f, new Reverb(0.55f, 0.35f), 0.5f, 0.89f);
    }

    private static int Frame(int step) => step * StepFrames;

    private static float Seconds(int steps) => steps * StepFrames / (float)Dsp.SampleRate;

    /// <summary>The chords of every half bar (a one-chord bar holds it for both halves).</summary>
    private static Chord[] ParseChords()
    {
        var halves = new Chord[Bars * 2];
        for (var bar = 0; bar < Bars; bar++)
        {
            var symbols = Chords[bar].Split(' ');
            halves[bar * 2] = Chord.Parse(symbols[0]);
            // A one-chord bar stores the same object in both halves. Accompaniment compares these
            // references to recognise a held chord, so parsing the symbol a second time here could
            // split the pad in two.
            halves[(bar * 2) + 1] = symbols.Length == 1 ? halves[bar * 2] : Chord.Parse(symbols[1]);
        }

        return halves;
    }

    private static void Melody(StereoMix mix, NoteCache notes)
    {
        var a = new List<Note>();
        var b = new List<Note>();
        var aReturn = new List<Note>();
        // ReadBars returns the step where the next table begins, so the tables must be read in
        // playing order. The sections go into separate lists because each is played with its own
        // instrument and bus.
        var step = Score.ReadBars(TuneA, StepsPerBar, 0, a);
        step = Score.ReadBars(EndA, StepsPerBar, step, a);
        step = Score.ReadBars(TuneB, StepsPerBar, step, b);
        step = Score.ReadBars(TuneA, StepsPerBar, step, aReturn);
        Score.ReadBars(EndAReturn, StepsPerBar, step, aReturn);

        foreach (var n in a)
        {
            mix.Add(Frame(n.Step), Kalimba(notes, n), KalimbaLead);
        }

        foreach (var n in b)
        {
            // The note stops at 92% of its written length, which leaves a short gap before the
            // next. Four steps last 0.56 s and sound for 0.51 s.
            mix.Add(Frame(n.Step), notes.Chip(Instruments.Lead, n.Midi, 1f, Seconds(n.Length) * 0.92f), ChipLead);
        }

        foreach (var n in aReturn)
        {
            mix.Add(Frame(n.Step), Kalimba(notes, n), KalimbaEchoed);
            // Single sixteenths get no bell, so the quick passing notes stay light under the long
            // 1.2 s rings.
            if (n.Length >= 2)
            {
                mix.Add(Frame(n.Step), notes.Strike(Instruments.Bell, n.Midi + 12, 1f, 0.002f, 1.2f), BellDouble);
            }
        }
    }

    /// <summary>Long notes ring longer; every note still rings past its written length, as a plucked tine does.</summary>
    private static float[] Kalimba(NoteCache notes, Note n) =>
        notes.Strike(Instruments.Kalimba, n.Midi, 1f, 0.0015f, MathF.Min(2.5f, 0.6f + Seconds(n.Length)));

    private static void Accompaniment(StereoMix mix, NoteCache notes, Chord[] chords)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var sectionB = bar is >= 8 and < 16;
            for (var half = 0; half < 2; half++)
            {
                var chord = chords[(bar * 2) + half];
                var start = (bar * StepsPerBar) + (half * 8);
                if (sectionB)
                {
                    // A chord held for the whole bar is one long pad note, not two.
                    var wholeBar = ReferenceEquals(chords[bar * 2], chords[(bar * 2) + 1]);
                    if (half == 0 || !wholeBar)
                    {
                        PadChord(mix, notes, chord, start, wholeBar ? 16 : 8);
                    }


                    ArpeggioHalf(mix, notes, chord, start);
                }
                else
                {
                    // Off-beat marimba chords: the "and" of each beat.
                    foreach (var offbeat in (ReadOnlySpan<int>)[2, 6])
                    {
                        foreach (var midi in chord.Voicing(64))
                        {
                            mix.Add(Frame(start + offbeat), notes.Strike(Instruments.Marimba, midi, 0.55f, 0.002f, 0.45f), Stabs);
                        }
                    }
                }
            }
        }
    }

    private static void PadChord(StereoMix mix, NoteCache notes, Chord chord, int start, int steps)
    {
        foreach (var midi in chord.Voicing(57))
        {
            // Ending 0.05 s early separates one pad chord from the next. A full bar lasts 2.22 s,
            // so its pad is held for 2.17 s.
            mix.Add(Frame(start), notes.Chip(Instruments.Pad, midi, 0.6f, Seconds(steps) - 0.05f), PadBus);
        }
    }

    private static void ArpeggioHalf(StereoMix mix, NoteCache notes, Chord chord, int start)
    {
        var tones = chord.Voicing(67);
        ReadOnlySpan<int> order = [0, 1, 2, 1];
        for (var i = 0; i < 4; i++)
        {
            // The remainder keeps the index valid for a chord with fewer than three tones: with
            // two, the pattern 0, 1, 2, 1 plays 0, 1, 0, 1. A fourth tone is not used.
            var midi = tones[order[i] % tones.Length];
            mix.Add(Frame(start + (i * 2)), notes.Strike(Instruments.Kalimba, midi, 0.8f, 0.002f, 0.7f), Arpeggio);
        }
    }

    private static void Bass(StereoMix mix, NoteCache notes, Chord[] chords)
    {
        // (step in the half bar, length, 0 root / 1 fifth / 2 octave)
        ReadOnlySpan<(int Step, int Length, int Degree)> bounce = [(0, 3, 0), (3, 1, 0), (4, 2, 1), (6, 2, 2)];
        // Both patterns fill the eight steps of a half bar exactly. This one plays in bars 8 to 15
        // under the pad, with fewer and longer notes than bounce.
        ReadOnlySpan<(int Step, int Length, int Degree)> smooth = [(0, 4, 0), (4, 2, 1), (6, 2, 0)];
        for (var half = 0; half < chords.Length; half++)
        {
            var chord = chords[half];
            var bar = half / 2;
            var pattern = bar is >= 8 and < 16 ? smooth : bounce;
            var root = chord.BassNote(40);
            foreach (var (s, length, degree) in pattern)
            {
                var midi = degree switch
                {
                    0 => root,
                    1 => root + chord.FifthAboveBass,
                    _ => root + 12,
                };
                mix.Add(Frame((half * 8) + s), notes.Chip(Instruments.Bass, midi, 1f, Seconds(length) * 0.8f), BassBus);
            }
        }
    }

    private static void Percussion(StereoMix mix)
    {
        var noise = new Noise(0x4d41494e);
        // One buffer serves every drum hit in turn. It holds 0.35 s, the longest length asked for
        // below, and Hit shortens anything longer to fit.
        var scratch = new float[Dsp.Samples(0.35f)];
        for (var bar = 0; bar < Bars; bar++)
        {
            var at = bar * StepsPerBar;
            var sectionB = bar is >= 8 and < 16;
            var fillBar = bar is 7 or 15;
            var lastBar = bar == Bars - 1;

            Hit(mix, scratch, at, KickBus, 0.32f, s => Drums.Kick(s, 1f, noise));
            Hit(mix, scratch, at + 8, KickBus, 0.32f, s => Drums.Kick(s, 1f, noise));
            // The extra soft kick leads into the next bar from every second bar, except where the
            // toms or the snare run already do so.
            if (bar % 2 == 1 && !fillBar && !lastBar)
            {
                Hit(mix, scratch, at + 14, KickBus, 0.32f, s => Drums.Kick(s, 0.6f, noise));
            }

            Hit(mix, scratch, at + 4, ClapBus, 0.22f, s => Drums.Clap(s, 1f, noise));
            if (!fillBar && !lastBar)
            {
                Hit(mix, scratch, at + 12, ClapBus, 0.22f, s => Drums.Clap(s, 1f, noise));
            }

            for (var step = 0; step < StepsPerBar; step++)
            {
                var offbeat = step % 4 == 2;
                if (sectionB)
                {
                    // The shaker plays all sixteen steps: loudest on the off-beats (2, 6, 10, 14),
                    // medium on the beats and softest on the odd steps between.
                    var accent = offbeat ? 1f : step % 2 == 0 ? 0.6f : 0.4f;
                    Hit(mix, scratch, at + step, ShakerBus, 0.09f, s => Drums.Shaker(s, accent, noise));
                }
                else if (offbeat)
                {
                    Hit(mix, scratch, at + step, HatBus, 0.15f, s => Drums.Hat(s, 1f, noise));
                }
                else if (bar >= 16 && step % 2 == 1)
                {
                    // The returning tune gains quiet, shorter hats on the odd steps, which the
                    // first section lacks.
                    Hit(mix, scratch, at + step, HatBus, 0.09f, s => Drums.Hat(s, 0.35f, noise, 0.015f));
                }
            }

            if (fillBar)
            {
                // Three toms falling into the next section.
                ReadOnlySpan<float> toms = [220f, 175f, 175f, 130f];
                // The middle pitch sounds twice, so four hits fill steps 12 to 15, where the
                // second clap is left out.
                for (var i = 0; i < 4; i++)
                {
                    var hz = toms[i];
                    Hit(mix, scratch, at + 12 + i, TomBus, 0.3f, s => Drums.Tom(s, hz, 1f, noise));
                }
            }
            else if (lastBar)
            {
                // A snare run that climbs back to the top of the loop.
                for (var i = 0; i < 6; i++)
                {
                    // Six hits on steps 10 to 15 rise evenly from 0.35 to 0.35 + 0.13 * 5 = 1.
                    var level = 0.35f + (0.13f * i);
                    Hit(mix, scratch, at + 10 + i, SnareBus, 0.35f, s => Drums.Snare(s, level, noise));
                }
            }
        }
    }

    /// <summary>Drum hits are rendered afresh each time, so their noise never repeats exactly.</summary>
    private static void Hit(StereoMix mix, float[] scratch, int step, in Bus bus, float seconds, SpanAction play)
    {
        var hit = scratch.AsSpan(0, Math.Min(scratch.Length, Dsp.Samples(seconds)));
        // The buffer still holds the previous drum, and the voices may add to what is there, so it
        // has to be emptied before each hit.
        hit.Clear();
        play(hit);
        mix.Add(Frame(step), hit, bus);
    }

    private delegate void SpanAction(Span<float> span);
}
