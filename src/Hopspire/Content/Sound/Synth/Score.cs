using System.Globalization;

namespace Hopspire.Content.Sound.Synth;

/// <summary>A note on a grid of steps: onset step, length in steps, MIDI pitch.</summary>
internal readonly record struct Note(int Step, int Length, int Midi);

/// <summary>A chord: root pitch class, intervals above the root, and the pitch class of its bass.</summary>
internal sealed class Chord
{
    private Chord(int root, int[] intervals, int bass)
    {
        Root = root;
        Intervals = intervals;
        Bass = bass;
    }

    public int Root { get; }

    public int[] Intervals { get; }

    public int Bass { get; }

    /// <summary>Reads "C", "Am", "G7", "Gsus4", "Dm7", "Cmaj7", "C/E".</summary>
    public static Chord Parse(string symbol)
    {
        var slash = symbol.IndexOf('/', StringComparison.Ordinal);
        var head = slash < 0 ? symbol.AsSpan() : symbol.AsSpan(0, slash);
        var root = Pitch.ParseClass(head, out var used);
        int[] intervals = head[used..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus4" => [0, 5, 7],
            _ => throw new FormatException($"Unknown chord quality in \"{symbol}\"."),
        };
        var bass = slash < 0 ? root : Pitch.ParseClass(symbol.AsSpan(slash + 1), out _);
        return new Chord(root, intervals, bass);
    }

    /// <summary>The chord's tones placed in the octave starting at <paramref name="lowest"/>, ascending.</summary>
    public int[] Voicing(int lowest)
    {
        var notes = new int[Intervals.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            var pc = (Root + Intervals[i]) % 12;
            notes[i] = lowest + (((pc - lowest) % 12) + 12) % 12;
        }

        Array.Sort(notes);
        return notes;
    }

    /// <summary>The bass note in the octave starting at <paramref name="lowest"/>.</summary>
    public int BassNote(int lowest) => lowest + ((((Bass - lowest) % 12) + 12) % 12);

    /// <summary>The fifth above the root, as a pitch class offset from the bass note (7 unless the chord has none).</summary>
    public int FifthAboveBass => (((Root + 7 - Bass) % 12) + 12) % 12;
}

/// <summary>Note lists written as text: "E5:2 G5:2 r:4" (name and octave, or r for a rest, then length in steps).</summary>
internal static class Score
{
    /// <summary>
    /// Appends the notes of several bars, one text each, starting at <paramref name="step"/>; returns the step after
    /// the last. A bar that does not fill exactly <paramref name="stepsPerBar"/> is an error, so a slip in the score
    /// cannot shift everything after it.
    /// </summary>
    public static int ReadBars(string[] bars, int stepsPerBar, int step, List<Note> into)
    {
        foreach (var bar in bars)
        {
            var end = Read(bar, step, into);
            if (end - step != stepsPerBar)
            {
                throw new FormatException($"The bar \"{bar}\" lasts {end - step} steps, not {stepsPerBar}.");
            }

            step = end;
        }

        return step;
    }

    /// <summary>Appends the notes of <paramref name="text"/> starting at <paramref name="step"/>; returns the step after the last.</summary>
    public static int Read(string text, int step, List<Note> into)
    {
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var length) || length <= 0)
            {
                throw new FormatException($"\"{token}\" is not note:length.");
            }

            var name = token.AsSpan(0, colon);
            if (!name.SequenceEqual("r"))
            {
                into.Add(new Note(step, length, Pitch.Parse(name)));
            }

            step += length;
        }

        return step;
    }
}
