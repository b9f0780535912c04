using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Gameplay;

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
        (ResourcePaths.Music, GameConstants.BgmMain, MainTheme.Render),
        (ResourcePaths.SoundEffects, GameConstants.SeButtonOn, EffectSounds.ButtonOn),
        (ResourcePaths.SoundEffects, GameConstants.SeButtonOff, EffectSounds.ButtonOff),
        (ResourcePaths.SoundEffects, GameConstants.SeGacha1, EffectSounds.DrumRoll),
        (ResourcePaths.SoundEffects, GameConstants.SeGacha2, EffectSounds.BoxOpen),
        (ResourcePaths.SoundEffects, GameConstants.SeGacha3, EffectSounds.NewAvatar),
        (ResourcePaths.SoundEffects, GameConstants.SeJump, EffectSounds.Jump),
        (ResourcePaths.SoundEffects, GameConstants.SeGetItem, EffectSounds.Coin),
        (ResourcePaths.SoundEffects, GameConstants.SeGameOver, EffectSounds.GameOver),
        (ResourcePaths.SoundEffects, GameConstants.SeStart, EffectSounds.Start),
        (ResourcePaths.SoundEffects, GameConstants.SeHighScore, EffectSounds.HighScore),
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
        mixer.AddGroup(AudioManager.MixerGroupBgm);
        mixer.AddGroup(AudioManager.MixerGroupSe);
        return mixer;
    }
}
