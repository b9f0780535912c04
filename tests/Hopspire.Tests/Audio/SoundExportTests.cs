/*
 * Exports the clips of the shared fixture to disk and reads each file back to check its header.
 * The test gets its target folder from the environment and skips itself without one; otherwise it
 * encodes each clip in memory, writes it, and prints a line of measurements to the test output.
 * The encoder builds a plain 44-byte header followed by the samples in the order the clip holds
 * them.
 */
using System.Buffers.Binary;
using Hopspire.Engine;
using Xunit.Abstractions;

namespace Hopspire.Tests.Audio;

/// <summary>
/// Writes every clip as a 16-bit WAV file so it can be listened to and inspected (sox --i, sox stat, spectrograms).
/// It runs only when HOPSPIRE_SOUND_DIR names the folder to write to.
/// </summary>
public sealed class SoundExportTests : IClassFixture<SoundFixture>
{
    private readonly SoundFixture _sounds;
    private readonly ITestOutputHelper _output;

    public SoundExportTests(SoundFixture sounds, ITestOutputHelper output)
    {
        this._sounds = sounds;
        this._output = output;
    }

    [SkippableFact]
    public void Every_clip_exports_as_a_wav_file()
    {
        var folder = Environment.GetEnvironmentVariable("HOPSPIRE_SOUND_DIR");
        // Skipping throws, so nothing below runs and no folder is created when the variable is
        // unset or empty.
        Skip.If(string.IsNullOrEmpty(folder), "Set HOPSPIRE_SOUND_DIR to export the clips as WAV files.");
        Directory.CreateDirectory(folder);
        foreach (var (name, clip) in _sounds.Clips)
        {
            Assert.NotNull(clip);
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, Wav(clip));

            var bytes = File.ReadAllBytes(path);
            // Offsets 22, 24 and 40 hold the channel count, the sample rate and the data size in
            // bytes.
            Assert.Equal(clip.Channels, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(clip.Frequency, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            _output.WriteLine($"{name,-14} {clip.Length,6:0.000} s  peak {ClipMeasure.Peak(clip):0.000}  rms {ClipMeasure.Rms(clip):0.000}  -> {path}");
        }
    }

    private static byte[] Wav(AudioClip clip)
    {
        // Two bytes per sample. The array covers all channels, so the channel count must not be
        // multiplied in again.
        var dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8 = 36 + data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping comes before the cast, which would otherwise wrap: a sample of 1.2 scales
            // to about 39320 and is held at 32767.
            var s = (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32767f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], s);
        }

        return bytes;
    }
}
