using Hopspire.Assets;
using Hopspire.Content.Sound;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Audio;

/// <summary>
/// A world with the boot object's "Sound" child, the game's mixer and two short test clips ("Loop" and "Blip"
/// under "Test/"), and an initialised audio manager advanced after every 1/60 s frame as the game's frame step does.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public AudioRig(bool withSoundObject = true)
    {
        World = new World(new HeadlessPlatformServices(Path.GetTempPath()));
        SoundContent.Register(World.Resources);
        if (withSoundObject)
        {
            var boot = new GameObject(World, "Boot");
            _ = new GameObject("Sound", boot.Transform);
        }

        World.Resources.Register("Test/Loop", Tone("Loop", 1f));
        World.Resources.Register("Test/Blip", Tone("Blip", 0.1f));
        Manager = new AudioManager(World);
        World.SetService(Manager);
        Manager.Init();
    }

    public World World { get; }

    public AudioManager Manager { get; }

    public float Music => Manager.AudioBgm!.Volume;

    public static AudioClip Tone(string name, float seconds)
    {
        var samples = new float[(int)(seconds * 44100)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(i * 0.06f);
        }

        return new AudioClip(name, samples, 1, 44100);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(Frame);
            Manager.Update();
        }
    }

    /// <summary>Runs <paramref name="count"/> frames and returns the music volume after each.</summary>
    public float[] Trace(int count)
    {
        var volumes = new float[count];
        for (var i = 0; i < count; i++)
        {
            Frames(1);
            volumes[i] = Music;
        }

        return volumes;
    }

    public void Dispose() => World.Dispose();
}
