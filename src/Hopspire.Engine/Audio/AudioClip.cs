/*
 * Holds the data playback works from: sample buffers with their layout, and mixer groups whose
 * linear volume scales the sources routed to them. A mixer creates its groups and files each under
 * its name and, on request, under an exposed parameter too. The decibel calls find a group through
 * that parameter and convert to or from its linear volume, the value the mixing loop reads.
 */
namespace Hopspire.Engine;

/// <summary>Sampled sound: interleaved 32-bit float samples.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float[] samples, int channels, int frequency) : base(name)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        }

        // Keeps the caller's array itself, so later writes to it change the clip.
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public float[] Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>
    /// Integer division drops an incomplete last frame: 5 stereo samples give 2 frames.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    public float Length => FrameCount / (float)Frequency;
}

/// <summary>A named channel of the mixer; its volume scales every source routed to it.</summary>
public sealed class AudioMixerGroup : Asset
{
    internal AudioMixerGroup(string name, AudioMixer mixer) : base(name) => Mixer = mixer;

    public AudioMixer Mixer { get; }

    /// <summary>Linear gain, 0 … 1.</summary>
    public float Volume { get; set; } = 1f;
}

/// <summary>A mixer with named groups ("BGM", "SE") and exposed parameters in decibels.</summary>
public sealed class AudioMixer : Asset, IAssetContainer
{
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name) : base(name)
    {
    }

    public AudioMixerGroup AddGroup(string name, string? exposedVolumeParameter = null)
    {
        var g = new AudioMixerGroup(name, this);
        // A repeated name replaces the earlier group in this lookup.
        _groups[name] = g;
        if (exposedVolumeParameter is not null)
        {
            _exposed[exposedVolumeParameter] = g;
        }

        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.TryGetValue(name, out var g) ? g : null;

    public IEnumerable<AudioMixerGroup> Groups => _groups.Values;

    IEnumerable<EngineObject> IAssetContainer.SubAssets => _groups.Values;

    /// <summary>Sets an exposed group volume in decibels (−80 or lower is silence).</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var g))
        {
            return false;
        }

        // 20 dB is a factor of ten in gain, so −20 gives 0.1 and 0 gives 1.
        g.Volume = decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var g))
        {
            decibels = 0;
            return false;
        }

        // The logarithm of 0 is minus infinity, so silence reports −80 instead; a gain of 0.1
        // gives −20.
        decibels = g.Volume <= 0f ? -80f : 20f * MathF.Log10(g.Volume);
        return true;
    }
}
