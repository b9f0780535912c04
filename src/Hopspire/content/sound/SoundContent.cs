using Hopspire.Engine;

namespace Hopspire.Content.Sound;

/// <summary>
/// Registers the synthesised music, the effects and the mixer as resources. Nothing is synthesised here: each clip
/// is built the first time its path is loaded and the registry keeps it from then on.
/// </summary>
public static class SoundContent
{
    public const string BgmFolder = "Sound/BGM/";
    public const string SeFolder = "Sound/SE/";

    /// <summary>Every clip by name with the folder it is registered under and how it is built.</summary>
    internal static readonly (string Folder, string Name, Func<string, AudioClip> Build)[] Clips =
    [
        (BgmFolder, GameDef.BGM_MAIN, MainTheme.Render),
        (SeFolder, GameDef.SE_BUTTON_ON, EffectSounds.ButtonOn),
        (SeFolder, GameDef.SE_BUTTON_OFF, EffectSounds.ButtonOff),
        (SeFolder, GameDef.SE_GACHA_1, EffectSounds.DrumRoll),
        (SeFolder, GameDef.SE_GACHA_2, EffectSounds.BoxOpen),
        (SeFolder, GameDef.SE_GACHA_3, EffectSounds.NewAvatar),
        (SeFolder, GameDef.SE_JUMP, EffectSounds.Jump),
        (SeFolder, GameDef.SE_GET_ITEM, EffectSounds.Coin),
        (SeFolder, GameDef.SE_GAMEOVER, EffectSounds.GameOver),
        (SeFolder, GameDef.SE_START, EffectSounds.Start),
        (SeFolder, GameDef.SE_HIGHSCORE, EffectSounds.HighScore),
    ];

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (folder, name, build) in Clips)
        {
            resources.Register(folder + name, _ => build(name));
        }

        resources.Register(GS_AudioMng.MIXER_PATH, _ => CreateMixer());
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
