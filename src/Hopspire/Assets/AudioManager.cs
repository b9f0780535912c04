using Hopspire.Engine;
using Microsoft.Extensions.Logging;

namespace Hopspire.Assets;

/// <summary>
/// The music track and the sound effects, played by clip name. Owns two sources on the scene object
/// <see cref="HierarchyPath"/> (music looping, effects as overlapping one-shots), the table of named clips, the
/// master, music and effect volume factors, and a small state machine for a delayed start and fades of the music,
/// advanced by <see cref="Update"/> on the game clock.
/// </summary>
public sealed class AudioManager
{
    public const string HierarchyPath = "Boot/Sound";
    public const string MixerGroupBgm = "BGM";
    public const string MixerGroupSe = "SE";

    public enum LoadType
    {
        System = 0,
        Game = 1,
    }

    public enum State
    {
        Wait = 0,
        Delay = 1,
        ActIn = 2,
        ActOut = 3,
        FadeIn = 4,
        FadeOut = 5,
        Max = 6,
    }

    /// <summary>One named clip and where it came from.</summary>
    public sealed class AudioClipInfo
    {
        public AudioClipInfo(string name, string path, LoadType type)
        {
            AudioName = name;
            AudioPath = path;
            LoadType = type;
        }

        public string AudioName { get; }

        /// <summary>The resource folder the clip was loaded from; empty for a clip handed in.</summary>
        public string AudioPath { get; }

        public AudioClip? Clip { get; set; }

        public LoadType LoadType { get; }
    }

    private readonly World _world;
    private readonly ILogger _log;
    private Dictionary<string, AudioClipInfo> _clips = new(StringComparer.Ordinal);

    public AudioManager(World world)
    {
        _world = world;
        _log = _world.LoggerFactory.CreateLogger("Audio");
    }

    public GameObject? Sound { get; private set; }

    public AudioSource? AudioBgm { get; private set; }

    public AudioSource? AudioSe { get; private set; }

    public AudioMixer? MixMaster { get; private set; }

    public AudioMixerGroup? MixBgm { get; private set; }

    public AudioMixerGroup? MixSe { get; private set; }

    public IReadOnlyDictionary<string, AudioClipInfo> AudioClips => _clips;

    public State BgmState { get; private set; }

    public float FadeTime { get; private set; }

    public float FadeStartTime { get; private set; }

    public float VolumeMaster { get; private set; } = 1f;

    public float VolumeBgm { get; private set; } = 1f;

    public float VolumeSe { get; private set; } = 1f;

    public float SetVolume { get; private set; }

    private float Now => _world.Time.Time;

    /// <summary>Once at start-up: the mixer, the two sources on "Boot/Sound", full volume factors, an empty clip table.</summary>
    public void Init()
    {
        MixMaster = _world.Resources.Load<AudioMixer>(ResourcePaths.Mixer);
        MixBgm = MixMaster?.FindGroup(MixerGroupBgm);
        MixSe = MixMaster?.FindGroup(MixerGroupSe);
        if (MixBgm is null || MixSe is null)
        {
            _log.LogError("The mixer {Path} with groups {Bgm} and {Se} is missing; music and effects play unrouted.", ResourcePaths.Mixer, MixerGroupBgm, MixerGroupSe);
        }

        Sound = _world.Find(HierarchyPath);
        if (Sound is null)
        {
            _log.LogError("The object {Path} is missing; music and effects stay silent.", HierarchyPath);
        }
        else
        {
            AudioBgm = Sound.AddComponent<AudioSource>();
            AudioSe = Sound.AddComponent<AudioSource>();
            AudioBgm.Loop = true;
            AudioBgm.OutputGroup = MixBgm;
            AudioSe.OutputGroup = MixSe;
        }

        VolumeMaster = VolumeBgm = VolumeSe = 1f;
        UpdateVolume();
        BgmState = State.Wait;
        _clips = new Dictionary<string, AudioClipInfo>(StringComparer.Ordinal);
    }

    /// <summary>Every frame: advances the delayed start and the fades of the music.</summary>
    public void Update() => UpdateBgm();

    public void Remove()
    {
    }

    // Clips --------------------------------------------------------------------------------------------

    /// <summary>Registers <paramref name="name"/> and loads it from <paramref name="path"/> + name; a name already present is kept as it is.</summary>
    public void LoadAudioClip(string name, string path, LoadType type)
    {
        if (_clips.ContainsKey(name))
        {
            return;
        }

        var info = new AudioClipInfo(name, path, type);
        _clips.Add(name, info);
        info.Clip = _world.Resources.Load<AudioClip>(path + name);
    }

    /// <summary>Registers a clip that is already loaded; an existing entry keeps its path and load type.</summary>
    public void SetAudioClip(string key, AudioClip? audioClip, LoadType type)
    {
        if (!_clips.TryGetValue(key, out var info))
        {
            info = new AudioClipInfo(key, string.Empty, type);
            _clips.Add(key, info);
        }

        info.Clip = audioClip;
    }

    /// <summary>Releases every <see cref="LoadType.Game"/> clip, or every clip when <paramref name="forcing"/>.</summary>
    public void UnloadAudioClip(bool forcing)
    {
        while (true)
        {
            AudioClipInfo? found = null;
            foreach (var info in _clips.Values)
            {
                if (forcing || info.LoadType == LoadType.Game)
                {
                    found = info;
                    break;
                }
            }

            if (found is null)
            {
                return;
            }

            Release(found);
            _clips.Remove(found.AudioName);
        }
    }

    /// <summary>Releases one clip when it is a <see cref="LoadType.Game"/> clip or <paramref name="forcing"/> is set.</summary>
    public void UnloadAudioClip(string key, bool forcing)
    {
        if (!_clips.TryGetValue(key, out var info))
        {
            return;
        }

        if (info.LoadType == LoadType.Game || forcing)
        {
            Release(info);
            _clips.Remove(key);
        }
    }

    public bool IsLoadAudioClip(string key) => _clips.TryGetValue(key, out var info) && EngineObject.IsAlive(info.Clip);

    private void Release(AudioClipInfo info)
    {
        if (EngineObject.IsAlive(info.Clip))
        {
            _world.Resources.Unload(info.Clip);
        }

        info.Clip = null;
    }

    // Music --------------------------------------------------------------------------------------------

    /// <summary>Starts the music at once; with a fade time it rises from silence over that many seconds.</summary>
    public void PlayBgm(string key, float fadeTime)
    {
        if (!TryGetClip(key, out var clip) || !EngineObject.IsAlive(AudioBgm))
        {
            return;
        }

        AudioBgm.Clip = clip;
        AudioBgm.Play();
        if (fadeTime > 0f)
        {
            AudioBgm.Volume = 0f;
            this.FadeTime = fadeTime;
            FadeStartTime = Now;
            BgmState = State.ActIn;
        }
    }

    /// <summary>Sets the music to start <paramref name="time"/> seconds from now, with a fade-in when <paramref name="fadeTime"/> &gt; 0.</summary>
    public void PlayBgmDelay(string key, float fadeTime, float time)
    {
        if (!TryGetClip(key, out var clip) || !EngineObject.IsAlive(AudioBgm))
        {
            return;
        }

        AudioBgm.Clip = clip;
        FadeStartTime = Now + time;
        if (fadeTime > 0f)
        {
            this.FadeTime = fadeTime;
            AudioBgm.Volume = 0f;
        }
        else
        {
            this.FadeTime = 0f;
        }

        BgmState = State.Delay;
    }

    public void PauseBgm()
    {
        if (EngineObject.IsAlive(AudioBgm))
        {
            AudioBgm.Pause();
        }
    }

    /// <summary>Stops the music at once, or fades it out over <paramref name="fadeTime"/> seconds and then stops it.</summary>
    public void StopBgm(float fadeTime)
    {
        if (fadeTime > 0f)
        {
            this.FadeTime = fadeTime;
            FadeStartTime = Now;
            BgmState = State.ActOut;
            return;
        }

        if (EngineObject.IsAlive(AudioBgm))
        {
            AudioBgm.Stop();
        }

        BgmState = State.Wait;
    }

    public bool IsPlayBgm() => EngineObject.IsAlive(AudioBgm) && AudioBgm.IsPlaying;

    /// <summary>
    /// Moves the music toward the factor <paramref name="volume"/> over <paramref name="time"/> seconds: lower
    /// ramps the factor down from 1, higher ramps it up from 0 (never below the current level); either settles at
    /// <paramref name="volume"/>. A target equal to the current volume changes nothing but the stored target.
    /// </summary>
    public void FadeVolumeBgm(float volume, float time)
    {
        SetVolume = volume;
        if (!EngineObject.IsAlive(AudioBgm))
        {
            return;
        }

        var current = AudioBgm.Volume;
        State next;
        if (volume < current)
        {
            next = State.FadeOut;
        }
        else if (volume > current)
        {
            next = State.FadeIn;
        }
        else
        {
            return;
        }

        FadeTime = time;
        FadeStartTime = Now;
        BgmState = next;
    }

    // Effects ------------------------------------------------------------------------------------------

    /// <summary>Plays a clip once over whatever else sounds, at the effect volume.</summary>
    public void PlaySe(string key)
    {
        if (TryGetClip(key, out var clip) && EngineObject.IsAlive(AudioSe))
        {
            AudioSe.PlayOneShot(clip);
        }
    }

    /// <summary>Ends every effect that is sounding.</summary>
    public void StopSe()
    {
        if (EngineObject.IsAlive(AudioSe) && AudioSe.IsSounding)
        {
            AudioSe.StopAll();
        }
    }

    public bool IsPlaySe() => EngineObject.IsAlive(AudioSe) && AudioSe.IsSounding;

    public void Stop()
    {
        StopBgm(0f);
        StopSe();
    }

    // Volumes ------------------------------------------------------------------------------------------

    public void SetVolumeMaster(float volume)
    {
        VolumeMaster = volume;
        UpdateVolume();
    }

    public void SetVolumeBgm(float volume)
    {
        VolumeBgm = volume;
        UpdateVolume();
    }

    public void SetVolumeSe(float volume)
    {
        VolumeSe = volume;
        UpdateVolume();
    }

    private void UpdateVolume()
    {
        if (EngineObject.IsAlive(AudioBgm))
        {
            AudioBgm.Volume = VolumeMaster * VolumeBgm;
        }

        if (EngineObject.IsAlive(AudioSe))
        {
            AudioSe.Volume = VolumeMaster * VolumeSe;
        }
    }

    private void UpdateBgm()
    {
        var e = Now - FadeStartTime;
        float f;
        switch (BgmState)
        {
            case State.Delay:
                if (e > 0f)
                {
                    if (EngineObject.IsAlive(AudioBgm))
                    {
                        AudioBgm.Play();
                    }

                    if (FadeTime > 0f)
                    {
                        FadeStartTime = Now;
                        BgmState = State.ActIn;
                    }
                    else
                    {
                        BgmState = State.Wait;
                    }
                }

                return;

            case State.ActIn:
                f = Progress(e);
                if (f >= 1f)
                {
                    BgmState = State.Wait;
                    f = 1f;
                }

                break;

            case State.ActOut:
                f = 1f - Progress(e);
                if (f <= 0f)
                {
                    BgmState = State.Wait;
                    if (EngineObject.IsAlive(AudioBgm))
                    {
                        AudioBgm.Stop();
                    }

                    // Back at full level for the next start.
                    f = 1f;
                }

                break;

            case State.FadeIn:
                f = Progress(e);
                if (f > 1f)
                {
                    f = SetVolume;
                    BgmState = State.Wait;
                }

                // Never below the level the fade started from. The source's volume already includes the master
                // and music factors, so it is compared with the volume this factor would write, not the factor.
                if (EngineObject.IsAlive(AudioBgm))
                {
                    var scale = VolumeMaster * VolumeBgm;
                    if (scale > 0f && f * scale < AudioBgm.Volume)
                    {
                        f = AudioBgm.Volume / scale;
                    }
                }

                break;

            case State.FadeOut:
                f = 1f - Progress(e);
                if (f <= 0f)
                {
                    f = SetVolume;
                    BgmState = State.Wait;
                }

                break;

            default:
                return;
        }

        if (EngineObject.IsAlive(AudioBgm))
        {
            AudioBgm.Volume = f * VolumeMaster * VolumeBgm;
        }
    }

    /// <summary>Elapsed share of the running fade; a fade of no length is complete at once (0 / 0 would write NaN).</summary>
    private float Progress(float elapsed) => FadeTime > 0f ? elapsed / FadeTime : float.PositiveInfinity;

    private bool TryGetClip(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        clip = _clips.TryGetValue(key, out var info) && EngineObject.IsAlive(info.Clip) ? info.Clip : null;
        return clip is not null;
    }
}
