using System.Runtime.CompilerServices;
using Hopspire.Engine;

namespace Hopspire.Content.Sound.Synth;

/// <summary>Where a part sits in the mix: level, pan (−1 left … 1 right) and how much it sends to the echo and the room.</summary>
internal readonly record struct Bus(float Gain, float Pan, float EchoSend, float ReverbSend);

/// <summary>
/// A stereo mix with an echo and a room. Parts add notes rendered in a scratch buffer; <see cref="RenderLoop"/>
/// applies the effects, folds everything past the loop end back onto the start (the ring-out of the last bar and
/// the room's tail are then heard under the first bar, as on every repeat), and makes the clip.
/// </summary>
internal sealed class StereoMix
{
    private readonly float[] _left;
    private readonly float[] _right;
    private readonly float[] _echoSend;
    private readonly float[] _reverbSend;

    public StereoMix(int loopFrames, int tailFrames)
    {
        LoopFrames = loopFrames;
        var total = loopFrames + tailFrames;
        _left = new float[total];
        _right = new float[total];
        _echoSend = new float[total];
        _reverbSend = new float[total];
    }

    public int LoopFrames { get; }

    /// <summary>Adds a rendered note at <paramref name="frame"/> through <paramref name="bus"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int frame, ReadOnlySpan<float> note, in Bus bus)
    {
        var n = Math.Min(note.Length, _left.Length - frame);
        note = note[..n];
        // Constant-power pan.
        var angle = (bus.Pan + 1f) * MathF.PI / 4f;
        var gl = MathF.Cos(angle) * bus.Gain * MathF.Sqrt(2f);
        var gr = MathF.Sin(angle) * bus.Gain * MathF.Sqrt(2f);
        var gv = bus.Gain * bus.ReverbSend;
        var l = _left.AsSpan(frame, n);
        var r = _right.AsSpan(frame, n);
        var v = _reverbSend.AsSpan(frame, n);
        for (var i = 0; i < note.Length; i++)
        {
            var s = note[i];
            l[i] += s * gl;
            r[i] += s * gr;
            v[i] += s * gv;
        }

        if (bus.EchoSend > 0f)
        {
            var e = _echoSend.AsSpan(frame, n);
            var ge = bus.Gain * bus.EchoSend;
            for (var i = 0; i < note.Length; i++)
            {
                e[i] += note[i] * ge;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip RenderLoop(string name, int echoDelay, float echoFeedback, Reverb room, float reverbWet, float peak)
    {
        Echo.PingPong(_echoSend, _left, _right, _reverbSend, echoDelay, echoFeedback, 0.5f);
        room.Process(_reverbSend, _left, _right, reverbWet);

        var samples = new float[LoopFrames * 2];
        for (var start = 0; start < _left.Length; start += LoopFrames)
        {
            var count = Math.Min(LoopFrames, _left.Length - start);
            for (var f = 0; f < count; f++)
            {
                samples[f * 2] += _left[start + f];
                samples[(f * 2) + 1] += _right[start + f];
            }
        }

        Dsp.RemoveMean(samples, 2);
        Dsp.NormalizePeak(samples, peak);
        return new AudioClip(name, samples, 2, Dsp.SampleRate);
    }
}

/// <summary>
/// Rendered notes by timbre, pitch, level and length. A tune repeats its notes, and a struck or chip note depends on
/// nothing else, so each distinct note is rendered once.
/// </summary>
internal sealed class NoteCache
{
    private readonly Dictionary<(Partial[] Timbre, int Midi, float Gain, float Attack, float Seconds), float[]> _struck = new();
    private readonly Dictionary<(ChipVoice Voice, int Midi, float Gain, float Gate), float[]> _chip = new();

    public float[] Strike(Partial[] timbre, int midi, float gain, float attack, float seconds)
    {
        if (!_struck.TryGetValue((timbre, midi, gain, attack, seconds), out var note))
        {
            note = new float[Dsp.Samples(MathF.Min(seconds, Additive.RingLength(timbre)))];
            Additive.Strike(note, Pitch.Hz(midi), gain, timbre, attack, seconds);
            _struck.Add((timbre, midi, gain, attack, seconds), note);
        }

        return note;
    }

    public float[] Chip(in ChipVoice voice, int midi, float gain, float gate)
    {
        if (!_chip.TryGetValue((voice, midi, gain, gate), out var note))
        {
            note = new float[Dsp.Samples(voice.Envelope.Length(gate))];
            Hopspire.Content.Sound.Synth.Chip.Note(note, Glide.Fixed(Pitch.Hz(midi)), gain, gate, voice);
            _chip.Add((voice, midi, gain, gate), note);
        }

        return note;
    }
}
