/*
 * Plays clips through a fixed table of voice slots, shared by the main clips and one-shots of the
 * sources. StartVoice hands out a slot index; later calls pass it back with the source, because
 * the slot may have gone to another source since. Each Update moves the voices on by one of two
 * paths: Advance only steps positions when there is no sink, while Mix steps them as it renders
 * samples for the sink. Both apply the same pitch, pause and loop rules, so a change to one
 * belongs in the other.
 */
namespace Hopspire.Engine;

/// <summary>Receives mixed stereo samples at <see cref="AudioSystem.SampleRate"/>.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>How many stereo frames the device wants now to stay ahead of playback.</summary>
    int FramesWanted { get; }

    void Submit(ReadOnlySpan<float> interleavedStereo);
}

/// <summary>
/// Plays voices of the sources. Playback advances with unscaled frame time whether or not a sink listens, so
/// headless runs see the same playing state; with a sink the voices are mixed into stereo samples each frame.
/// A fixed set of voices is kept, so playing allocates nothing.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 48;

    /// <summary>
    /// A slot is free when Clip is null. Position counts the clip's own frames, not output frames,
    /// and is fractional so that resampling doesn't drift.
    /// </summary>
    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public bool Loop;
        public bool Main;
        public float Scale;
        public int Generation;
    }

    private readonly World _world;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private float[] _mixBuffer = new float[4096];
    /// <summary>
    /// Fraction of an output frame left over from earlier updates, used only with a sink.
    /// </summary>
    private double _pendingFrames;

    internal AudioSystem(World world) => this._world = world;

    public IAudioSink? Sink { get; set; }

    /// <summary>Global gain.</summary>
    public float MasterVolume { get; set; } = 1f;

    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                if (v.Clip is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal int StartVoice(AudioSource source, AudioClip clip, bool loop, float scale, bool main)
    {
        var slot = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is null)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            // Steal the one-shot that has played longest.
            var best = -1.0;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (!_voices[i].Main && _voices[i].Position > best)
                {
                    best = _voices[i].Position;
                    slot = i;
                }
            }

            // With no free slot and no one-shot to take, the new sound is dropped; −1 reads as "no
            // voice" in the source.
            if (slot < 0)
            {
                return -1;
            }
        }

        ref var v = ref _voices[slot];
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.Loop = loop;
        v.Main = main;
        v.Scale = scale;
        v.Generation++;
        return slot;
    }

    /// <summary>
    /// The Main test matters when a finished main clip's slot is reused by a one-shot of the same
    /// source: the source still holds the index, but its main clip isn't playing.
    /// </summary>
    internal bool IsVoiceActive(int slot, AudioSource source) => _voices[slot].Source == source && _voices[slot].Clip is not null && _voices[slot].Main;

    internal bool HasOneShots(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && v.Clip is not null && !v.Main)
            {
                return true;
            }
        }

        return false;
    }

    internal float VoicePosition(int slot, AudioSource source) =>
        _voices[slot].Source == source && _voices[slot].Clip is { } c ? (float)(_voices[slot].Position / c.Frequency) : 0f;

    internal void SeekVoice(int slot, AudioSource source, float seconds)
    {
        if (_voices[slot].Source == source && _voices[slot].Clip is { } c)
        {
            // Seeking past the end lands on FrameCount, where the next update of an unpaused voice
            // ends it or, if looping, wraps it to the start.
            _voices[slot].Position = Math.Clamp(seconds * c.Frequency, 0, c.FrameCount);
        }
    }

    internal void StopVoice(int slot, AudioSource source)
    {
        if (_voices[slot].Source == source)
        {
            // Clearing Source as well as Clip frees the slot and drops both references, so the
            // table doesn't keep them alive.
            _voices[slot] = _voices[slot] with { Source = null, Clip = null };
        }
    }

    internal void StopAllVoices(AudioSource source)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Source == source)
            {
                _voices[i] = _voices[i] with { Source = null, Clip = null };
            }
        }
    }

    /// <summary>Advances playback by <paramref name="seconds"/> and feeds the sink.</summary>
    internal void Update(float seconds)
    {
        var sink = Sink;
        if (sink is null)
        {
            Advance(seconds * (double)SampleRate);
            return;
        }

        _pendingFrames += seconds * (double)SampleRate;
        var frames = (int)_pendingFrames;
        var wanted = sink.FramesWanted;
        // Follow the device: never fall far behind it, never run far ahead of it.
        frames = Math.Clamp(Math.Max(frames, wanted), 0, Math.Max(wanted, frames) + SampleRate / 10);
        // Carries the fraction over: at 1/144 s a frame is worth 306.25 samples, so 306 are taken
        // and the 0.25 adds up to an extra one every fourth update.
        _pendingFrames -= (int)_pendingFrames;
        if (frames <= 0)
        {
            return;
        }

        if (_mixBuffer.Length < frames * 2)
        {
            _mixBuffer = new float[frames * 2];
        }

        var span = _mixBuffer.AsSpan(0, frames * 2);
        // Mix adds into the buffer, which still holds the previous update's samples.
        span.Clear();
        Mix(span, frames);
        sink.Submit(span);
    }

    private void Advance(double outFrames)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            // A ref into the array, so the writes below change the stored voice and not a copy.
            ref var v = ref _voices[i];
            if (v.Clip is null || v.Source is null)
            {
                continue;
            }

            // Pausing holds only the main clip; one-shots of the source play on.
            if (v.Main && v.Source.paused)
            {
                continue;
            }

            // Clip frames per output frame: a 22050 Hz clip at pitch 1 moves 0.5. The floor of
            // 0.01 keeps zero or negative pitch creeping forwards, so a voice can't stand still or
            // run to a negative index.
            var step = v.Clip.Frequency / (double)SampleRate * Math.Max(0.01f, v.Source.Pitch);
            v.Position += outFrames * step;
            if (v.Position >= v.Clip.FrameCount)
            {
                if (v.Loop && v.Clip.FrameCount > 0)
                {
                    // The remainder keeps the overshoot, so a loop stays in time even when one
                    // step spans several passes.
                    v.Position %= v.Clip.FrameCount;
                }
                else
                {
                    v = v with { Source = null, Clip = null };
                }
            }
        }
    }

    private void Mix(Span<float> output, int frames)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null || v.Source is null)
            {
                continue;
            }

            var src = v.Source;
            if (v.Main && src.paused)
            {
                continue;
            }

            var clip = v.Clip;
            // Muting only zeroes the gain; the position still moves, so unmuting resumes where the
            // clip would have been.
            var gain = src.Mute ? 0f : src.Volume * v.Scale * MasterVolume * (src.OutputGroup?.Volume ?? 1f);
            var step = clip.Frequency / (double)SampleRate * Math.Max(0.01f, src.Pitch);
            var data = clip.Samples;
            var ch = clip.Channels;
            var count = clip.FrameCount;
            var pos = v.Position;
            var ended = false;
            for (var f = 0; f < frames; f++)
            {
                if (pos >= count)
                {
                    if (v.Loop && count > 0)
                    {
                        pos %= count;
                    }
                    else
                    {
                        ended = true;
                        break;
                    }
                }

                var idx = (int)pos;
                var frac = (float)(pos - idx);
                // The neighbour for interpolation past the last frame is the first one in a loop,
                // which joins the seam, or the last frame itself otherwise, which avoids reading
                // beyond the data.
                var next = idx + 1 < count ? idx + 1 : (v.Loop ? 0 : idx);
                float l, r;
                if (ch == 1)
                {
                    // Linear interpolation between two frames: at position 2.25 the result is
                    // three quarters of frame 2 and one quarter of frame 3.
                    l = r = data[idx] + ((data[next] - data[idx]) * frac);
                }
                else
                {
                    l = data[idx * 2] + ((data[next * 2] - data[idx * 2]) * frac);
                    r = data[(idx * 2) + 1] + ((data[(next * 2) + 1] - data[(idx * 2) + 1]) * frac);
                }

                output[f * 2] += l * gain;
                output[(f * 2) + 1] += r * gain;
                pos += step;
            }

            v.Position = pos;
            if (ended)
            {
                v = v with { Source = null, Clip = null };
            }
        }

        // Runs after all voices are summed, since the knee depends on the total. The curve meets
        // the straight part at 0.8 with the same slope and levels off towards 1: a sum of 1.0
        // becomes about 0.95.
        for (var i = 0; i < output.Length; i++)
        {
            // Soft knee above 0.8 so stacked effects never clip harshly.
            var s = output[i];
            var a = MathF.Abs(s);
            if (a > 0.8f)
            {
                output[i] = MathF.Sign(s) * (0.8f + (0.2f * MathF.Tanh((a - 0.8f) / 0.2f)));
            }
        }
    }

    public void Dispose()
    {
        // The system disposes the sink it holds at this point; clearing the property makes a
        // second call harmless and sends later updates down the path without a sink.
        Sink?.Dispose();
        Sink = null;
    }
}
