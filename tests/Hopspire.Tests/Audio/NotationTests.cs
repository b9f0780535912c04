/*
 * Checks how text notation becomes numbers, from note names and chord symbols up to whole bars of
 * a score. Each test hands literal text to a static parser and compares exact results, so the
 * tests share no state and can run in any order. Malformed text has to end in a FormatException.
 */
using Hopspire.Content.Sound.Synth;

namespace Hopspire.Tests.Audio;

public sealed class NotationTests
{
    /// <summary>
    /// Accidentals shift the note after its octave is taken, so B#3 is 59 + 1 = 60 and Cb4 is 60 -
    /// 1 = 59.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("B#3", 60)]
    [InlineData("Cb4", 59)]
    [InlineData("G-1", 7)]
    public void Note_names_give_midi_numbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Fact]
    public void Concert_pitch_is_440_hz() => Assert.Equal(440f, Pitch.Hz(69), 3);

    /// <summary>
    /// Each chord tone lands on its first pitch at or above the lowest note, in rising order: G7
    /// from 60 gives D 62, F 65, G 67, B 71.
    /// </summary>
    [Theory]
    [InlineData("C", 60, new[] { 60, 64, 67 }, 60)]
    [InlineData("Am", 60, new[] { 60, 64, 69 }, 69)]
    [InlineData("G7", 60, new[] { 62, 65, 67, 71 }, 67)]
    [InlineData("C/E", 60, new[] { 60, 64, 67 }, 64)]
    [InlineData("Gsus4", 55, new[] { 55, 60, 62 }, 55)]
    public void Chords_voice_in_the_octave_asked_for(string symbol, int lowest, int[] voicing, int bass)
    {
        var chord = Chord.Parse(symbol);
        Assert.Equal(voicing, chord.Voicing(lowest));
        Assert.Equal(bass, chord.BassNote(lowest));
    }

    [Fact]
    public void Scores_place_notes_and_skip_rests()
    {
        var notes = new List<Note>();
        // The bar starts at step 16: E5 fills 16 and 17, the rest moves on to 20, and G5 runs to
        // 32.
        var end = Score.ReadBars(["E5:2 r:2 G5:12"], 16, 16, notes);
        Assert.Equal(32, end);
        Assert.Equal([new Note(16, 2, 76), new Note(20, 12, 79)], notes);
    }

    /// <summary>
    /// In order: a bar of 4 steps instead of 16, a note without a length, an unknown letter, a note
    /// without an octave.
    /// </summary>
    [Theory]
    [InlineData("E5:2 G5:2")]
    [InlineData("E5:2 G5 r:12")]
    [InlineData("H5:16")]
    [InlineData("E:16")]
    public void Bad_scores_are_rejected(string bar) =>
        Assert.Throws<FormatException>(() => Score.ReadBars([bar], 16, 0, new List<Note>()));

    [Fact]
    public void Unknown_chord_qualities_are_rejected() => Assert.Throws<FormatException>(() => Chord.Parse("Cdim9"));
}
