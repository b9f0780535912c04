using Hopspire.Engine;
using Microsoft.Extensions.Logging;

namespace Hopspire;

/// <summary>
/// The music track and the sound effects, played by clip name. Owns two sources on the scene object
/// <see cref="HIERARCHY_PATH"/> (music looping, effects as overlapping one-shots), the table of named clips, the
/// master, music and effect volume factors, and a small state machine for a delayed start and fades of the music,
/// advanced by <see cref="update"/> on the game clock.
/// </summary>
public sealed class GS_AudioMng : Singleton<GS_AudioMng>
{
    public const string HIERARCHY_PATH = "Boot/Sound";
    public const string MIXER_GROUP_BGM = "BGM";
    public const string MIXER_GROUP_SE = "SE";

    public enum E_LOAD_TYPE
    {
        SYS = 0,
        GAME = 1,
    }

    public enum E_STATE
    {
        WAIT = 0,
        DELEY = 1,
        ACT_IN = 2,
        ACT_OUT = 3,
        FADE_IN = 4,
        FADE_OUT = 5,
        MAX = 6,
    }

    /// <summary>One named clip and where it came from.</summary>
    public sealed class AudioClipInfo
    {
        public AudioClipInfo(string sName, string sPath, E_LOAD_TYPE eType)
        {
            sAudioName = sName;
            sAudioPath = sPath;
            eLoadType = eType;
        }

        public string sAudioName { get; }

        /// <summary>The resource folder the clip was loaded from; empty for a clip handed in.</summary>
        public string sAudioPath { get; }

        public AudioClip? clip { get; set; }

        public E_LOAD_TYPE eLoadType { get; }
    }

    private readonly World world;
    private readonly ILogger log;
    private Dictionary<string, AudioClipInfo> clips = new(StringComparer.Ordinal);

    public GS_AudioMng()
    {
        world = World.Current ?? throw new InvalidOperationException("The audio manager needs a current world.");
        log = world.LoggerFactory.CreateLogger("Audio");
    }

    public GameObject? goSound { get; private set; }

    public AudioSource? audioBGM { get; private set; }

    public AudioSource? audioSE { get; private set; }

    public AudioMixer? mixMaster { get; private set; }

    public AudioMixerGroup? mixBgm { get; private set; }

    public AudioMixerGroup? mixSe { get; private set; }

    public IReadOnlyDictionary<string, AudioClipInfo> audioClips => clips;

    public E_STATE eBgmState { get; private set; }

    public float fFadeTime { get; private set; }

    public float fFadeStartTime { get; private set; }

    public float fVolumeMaster { get; private set; } = 1f;

    public float fVolumeBGM { get; private set; } = 1f;

    public float fVolumeSE { get; private set; } = 1f;

    public float fSetVolume { get; private set; }

    private float Now => world.Time.Time;

    /// <summary>Once at start-up: the mixer, the two sources on "Boot/Sound", full volume factors, an empty clip table.</summary>
    public void init()
    {
        mixMaster = world.Resources.Load<AudioMixer>(ResourcePaths.Mixer);
        mixBgm = mixMaster?.FindGroup(MIXER_GROUP_BGM);
        mixSe = mixMaster?.FindGroup(MIXER_GROUP_SE);
        if (mixBgm is null || mixSe is null)
        {
            log.LogError("The mixer {Path} with groups {Bgm} and {Se} is missing; music and effects play unrouted.", ResourcePaths.Mixer, MIXER_GROUP_BGM, MIXER_GROUP_SE);
        }

        goSound = world.Find(HIERARCHY_PATH);
        if (goSound is null)
        {
            log.LogError("The object {Path} is missing; music and effects stay silent.", HIERARCHY_PATH);
        }
        else
        {
            audioBGM = goSound.AddComponent<AudioSource>();
            audioSE = goSound.AddComponent<AudioSource>();
            audioBGM.Loop = true;
            audioBGM.OutputGroup = mixBgm;
            audioSE.OutputGroup = mixSe;
        }

        fVolumeMaster = fVolumeBGM = fVolumeSE = 1f;
        _updateVolume();
        eBgmState = E_STATE.WAIT;
        clips = new Dictionary<string, AudioClipInfo>(StringComparer.Ordinal);
    }

    /// <summary>Every frame: advances the delayed start and the fades of the music.</summary>
    public void update() => _updateBgm();

    public void remove()
    {
    }

    // Clips --------------------------------------------------------------------------------------------

    /// <summary>Registers <paramref name="sName"/> and loads it from <paramref name="sPath"/> + name; a name already present is kept as it is.</summary>
    public void loadAudioClip(string sName, string sPath, E_LOAD_TYPE eType)
    {
        if (clips.ContainsKey(sName))
        {
            return;
        }

        var info = new AudioClipInfo(sName, sPath, eType);
        clips.Add(sName, info);
        info.clip = world.Resources.Load<AudioClip>(sPath + sName);
    }

    /// <summary>Registers a clip that is already loaded; an existing entry keeps its path and load type.</summary>
    public void setAudioClip(string sKey, AudioClip? audioClip, E_LOAD_TYPE eType)
    {
        if (!clips.TryGetValue(sKey, out var info))
        {
            info = new AudioClipInfo(sKey, string.Empty, eType);
            clips.Add(sKey, info);
        }

        info.clip = audioClip;
    }

    /// <summary>Releases every <see cref="E_LOAD_TYPE.GAME"/> clip, or every clip when <paramref name="bForcing"/>.</summary>
    public void unloadAudioClip(bool bForcing)
    {
        while (true)
        {
            AudioClipInfo? found = null;
            foreach (var info in clips.Values)
            {
                if (bForcing || info.eLoadType == E_LOAD_TYPE.GAME)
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
            clips.Remove(found.sAudioName);
        }
    }

    /// <summary>Releases one clip when it is a <see cref="E_LOAD_TYPE.GAME"/> clip or <paramref name="bForcing"/> is set.</summary>
    public void unloadAudioClip(string sKey, bool bForcing)
    {
        if (!clips.TryGetValue(sKey, out var info))
        {
            return;
        }

        if (info.eLoadType == E_LOAD_TYPE.GAME || bForcing)
        {
            Release(info);
            clips.Remove(sKey);
        }
    }

    public bool isLoadAudioClip(string sKey) => clips.TryGetValue(sKey, out var info) && EngineObject.IsAlive(info.clip);

    private void Release(AudioClipInfo info)
    {
        if (EngineObject.IsAlive(info.clip))
        {
            world.Resources.Unload(info.clip);
        }

        info.clip = null;
    }

    // Music --------------------------------------------------------------------------------------------

    /// <summary>Starts the music at once; with a fade time it rises from silence over that many seconds.</summary>
    public void playBGM(string sKey, float fFadeTime)
    {
        if (!TryGetClip(sKey, out var clip) || !EngineObject.IsAlive(audioBGM))
        {
            return;
        }

        audioBGM.Clip = clip;
        audioBGM.Play();
        if (fFadeTime > 0f)
        {
            audioBGM.Volume = 0f;
            this.fFadeTime = fFadeTime;
            fFadeStartTime = Now;
            eBgmState = E_STATE.ACT_IN;
        }
    }

    /// <summary>Sets the music to start <paramref name="fTime"/> seconds from now, with a fade-in when <paramref name="fFadeTime"/> &gt; 0.</summary>
    public void playBGM_deley(string sKey, float fFadeTime, float fTime)
    {
        if (!TryGetClip(sKey, out var clip) || !EngineObject.IsAlive(audioBGM))
        {
            return;
        }

        audioBGM.Clip = clip;
        fFadeStartTime = Now + fTime;
        if (fFadeTime > 0f)
        {
            this.fFadeTime = fFadeTime;
            audioBGM.Volume = 0f;
        }
        else
        {
            this.fFadeTime = 0f;
        }

        eBgmState = E_STATE.DELEY;
    }

    public void pauseBGM()
    {
        if (EngineObject.IsAlive(audioBGM))
        {
            audioBGM.Pause();
        }
    }

    /// <summary>Stops the music at once, or fades it out over <paramref name="fFadeTime"/> seconds and then stops it.</summary>
    public void stopBGM(float fFadeTime)
    {
        if (fFadeTime > 0f)
        {
            this.fFadeTime = fFadeTime;
            fFadeStartTime = Now;
            eBgmState = E_STATE.ACT_OUT;
            return;
        }

        if (EngineObject.IsAlive(audioBGM))
        {
            audioBGM.Stop();
        }

        eBgmState = E_STATE.WAIT;
    }

    public bool isPlayBgm() => EngineObject.IsAlive(audioBGM) && audioBGM.IsPlaying;

    /// <summary>
    /// Moves the music toward the factor <paramref name="fVolume"/> over <paramref name="fTime"/> seconds: lower
    /// ramps the factor down from 1, higher ramps it up from 0 (never below the current level); either settles at
    /// <paramref name="fVolume"/>. A target equal to the current volume changes nothing but the stored target.
    /// </summary>
    public void fadeVolumeBgm(float fVolume, float fTime)
    {
        fSetVolume = fVolume;
        if (!EngineObject.IsAlive(audioBGM))
        {
            return;
        }

        var current = audioBGM.Volume;
        E_STATE next;
        if (fVolume < current)
        {
            next = E_STATE.FADE_OUT;
        }
        else if (fVolume > current)
        {
            next = E_STATE.FADE_IN;
        }
        else
        {
            return;
        }

        fFadeTime = fTime;
        fFadeStartTime = Now;
        eBgmState = next;
    }

    // Effects ------------------------------------------------------------------------------------------

    /// <summary>Plays a clip once over whatever else sounds, at the effect volume.</summary>
    public void playSE(string sKey)
    {
        if (TryGetClip(sKey, out var clip) && EngineObject.IsAlive(audioSE))
        {
            audioSE.PlayOneShot(clip);
        }
    }

    /// <summary>Ends every effect that is sounding.</summary>
    public void stopSE()
    {
        if (EngineObject.IsAlive(audioSE) && audioSE.IsSounding)
        {
            audioSE.StopAll();
        }
    }

    public bool isPlaySe() => EngineObject.IsAlive(audioSE) && audioSE.IsSounding;

    public void stop()
    {
        stopBGM(0f);
        stopSE();
    }

    // Volumes ------------------------------------------------------------------------------------------

    public void setVolumeMaster(float fVolume)
    {
        fVolumeMaster = fVolume;
        _updateVolume();
    }

    public void setVolumeBgm(float fVolume)
    {
        fVolumeBGM = fVolume;
        _updateVolume();
    }

    public void setVolumeSe(float fVolume)
    {
        fVolumeSE = fVolume;
        _updateVolume();
    }

    private void _updateVolume()
    {
        if (EngineObject.IsAlive(audioBGM))
        {
            audioBGM.Volume = fVolumeMaster * fVolumeBGM;
        }

        if (EngineObject.IsAlive(audioSE))
        {
            audioSE.Volume = fVolumeMaster * fVolumeSE;
        }
    }

    private void _updateBgm()
    {
        var e = Now - fFadeStartTime;
        float f;
        switch (eBgmState)
        {
            case E_STATE.DELEY:
                if (e > 0f)
                {
                    if (EngineObject.IsAlive(audioBGM))
                    {
                        audioBGM.Play();
                    }

                    if (fFadeTime > 0f)
                    {
                        fFadeStartTime = Now;
                        eBgmState = E_STATE.ACT_IN;
                    }
                    else
                    {
                        eBgmState = E_STATE.WAIT;
                    }
                }

                return;

            case E_STATE.ACT_IN:
                f = Progress(e);
                if (f >= 1f)
                {
                    eBgmState = E_STATE.WAIT;
                    f = 1f;
                }

                break;

            case E_STATE.ACT_OUT:
                f = 1f - Progress(e);
                if (f <= 0f)
                {
                    eBgmState = E_STATE.WAIT;
                    if (EngineObject.IsAlive(audioBGM))
                    {
                        audioBGM.Stop();
                    }

                    // Back at full level for the next start.
                    f = 1f;
                }

                break;

            case E_STATE.FADE_IN:
                f = Progress(e);
                if (f > 1f)
                {
                    f = fSetVolume;
                    eBgmState = E_STATE.WAIT;
                }

                // Never below the level the fade started from. The source's volume already includes the master
                // and music factors, so it is compared with the volume this factor would write, not the factor.
                if (EngineObject.IsAlive(audioBGM))
                {
                    var scale = fVolumeMaster * fVolumeBGM;
                    if (scale > 0f && f * scale < audioBGM.Volume)
                    {
                        f = audioBGM.Volume / scale;
                    }
                }

                break;

            case E_STATE.FADE_OUT:
                f = 1f - Progress(e);
                if (f <= 0f)
                {
                    f = fSetVolume;
                    eBgmState = E_STATE.WAIT;
                }

                break;

            default:
                return;
        }

        if (EngineObject.IsAlive(audioBGM))
        {
            audioBGM.Volume = f * fVolumeMaster * fVolumeBGM;
        }
    }

    /// <summary>Elapsed share of the running fade; a fade of no length is complete at once (0 / 0 would write NaN).</summary>
    private float Progress(float elapsed) => fFadeTime > 0f ? elapsed / fFadeTime : float.PositiveInfinity;

    private bool TryGetClip(string sKey, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        clip = clips.TryGetValue(sKey, out var info) && EngineObject.IsAlive(info.clip) ? info.clip : null;
        return clip is not null;
    }
}
