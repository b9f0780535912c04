using System.Globalization;

namespace Hopspire.Content.Sound.Synth;

/// <summary>Equal-tempered pitch: MIDI note numbers (A4 = 69 = 440 Hz) and note names ("C#5", "Bb4").</summary>
internal static class Pitch
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Pitch class 0 … 11 (C = 0) of a letter with an optional '#' or 'b'; <paramref name="used"/> is the characters read.</summary>
    public static int ParseClass(ReadOnlySpan<char> text, out int used) => (Semitones(text, out used) + 12) % 12;

    /// <summary>MIDI number of a note name with octave, C4 = 60.</summary>
    public static int Parse(ReadOnlySpan<char> name)
    {
        var semitones = Semitones(name, out var used);
        if (!int.TryParse(name[used..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"\"{name}\" has no octave.");
        }

        // The letter decides the octave, as in notation: B#3 is C4, Cb4 is B3.
        return ((octave + 1) * 12) + semitones;
    }

    private static int Semitones(ReadOnlySpan<char> text, out int used)
    {
        var letter = text.IsEmpty ? '\0' : char.ToUpperInvariant(text[0]);
        if (letter is < 'A' or > 'G')
        {
            throw new FormatException($"\"{text}\" does not start with a note letter.");
        }

        used = 1;
        var semitones = LetterSemitones[letter - 'A'];
        if (text.Length > 1 && text[1] is '#' or 'b')
        {
            semitones += text[1] == '#' ? 1 : -1;
            used = 2;
        }

        return semitones;
    }
}
