namespace Hopspire.Engine;

/// <summary>Plays a clip (looping or not) and any number of overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    internal int voice = -1;
    internal bool paused;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Linear gain, 0 … 1.</summary>
    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool PlayOnEnable { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>The main clip is playing (not paused, not finished).</summary>
    public bool IsPlaying => voice >= 0 && !paused && GameObject is not null && World.Audio.IsVoiceActive(voice, this);

    /// <summary>The main clip or any one-shot of this source is sounding.</summary>
    public bool IsSounding => IsPlaying || (GameObject is not null && World.Audio.HasOneShots(this));

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => voice >= 0 ? World.Audio.VoicePosition(voice, this) : 0f;
        set
        {
            if (voice >= 0)
            {
                World.Audio.SeekVoice(voice, this, value);
            }
        }
    }

    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        paused = false;
        voice = World.Audio.StartVoice(this, Clip, Loop, 1f, main: true);
    }

    public void Stop()
    {
        if (voice >= 0)
        {
            World.Audio.StopVoice(voice, this);
            voice = -1;
        }

        paused = false;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void StopAll()
    {
        World.Audio.StopAllVoices(this);
        voice = -1;
        paused = false;
    }

    public void Pause() => paused = voice >= 0;

    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> of this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        World.Audio.StartVoice(this, clip, loop: false, volumeScale, main: false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    internal override void DetachFromSystems()
    {
        World.Audio.StopAllVoices(this);
        voice = -1;
        paused = false;
    }

    protected internal override void OnCopied(ICopyMap map)
    {
        voice = -1;
        paused = false;
    }
}
