using Hopspire.Engine;

namespace Hopspire.Content.Sound;

/// <summary>
/// Registers the synthesised music, the effects and the mixer as resources. Nothing is synthesised here: each clip
/// is built the first time its path is loaded and the registry keeps it from then on.
/// </summary>
public static class SoundContent
{
    /// <summary>Every clip by name with the folder it is registered under and how it is built.</summary>
    internal static readonly (string Folder, string Name, Func<string, AudioClip> Build)[] Clips =
    [
        (ResourcePaths.Music, GameDef.BGM_MAIN, MainTheme.Render),
        (ResourcePaths.SoundEffects, GameDef.SE_BUTTON_ON, EffectSounds.ButtonOn),
        (ResourcePaths.SoundEffects, GameDef.SE_BUTTON_OFF, EffectSounds.ButtonOff),
        (ResourcePaths.SoundEffects, GameDef.SE_GACHA_1, EffectSounds.DrumRoll),
        (ResourcePaths.SoundEffects, GameDef.SE_GACHA_2, EffectSounds.BoxOpen),
        (ResourcePaths.SoundEffects, GameDef.SE_GACHA_3, EffectSounds.NewAvatar),
        (ResourcePaths.SoundEffects, GameDef.SE_JUMP, EffectSounds.Jump),
        (ResourcePaths.SoundEffects, GameDef.SE_GET_ITEM, EffectSounds.Coin),
        (ResourcePaths.SoundEffects, GameDef.SE_GAMEOVER, EffectSounds.GameOver),
        (ResourcePaths.SoundEffects, GameDef.SE_START, EffectSounds.Start),
        (ResourcePaths.SoundEffects, GameDef.SE_HIGHSCORE, EffectSounds.HighScore),
    ];

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (folder, name, build) in Clips)
        {
            resources.Register(folder + name, _ => build(name));
        }

        resources.Register(ResourcePaths.Mixer, _ => CreateMixer());
    }

    /// <summary>The mixer the audio manager routes to: one group for the music, one for the effects, both at unity (the sources carry the levels).</summary>
    private static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("KX_AudioMixer");
        mixer.AddGroup(GS_AudioMng.MIXER_GROUP_BGM);
        mixer.AddGroup(GS_AudioMng.MIXER_GROUP_SE);
        return mixer;
    }
}
