using Hopspire.Content.Sound;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Audio;

/// <summary>One world with the game's sounds registered and every clip built once, shared by a test class.</summary>
public sealed class SoundFixture : IDisposable
{
    public SoundFixture()
    {
        World = new World(new HeadlessPlatformServices(Path.GetTempPath()));
        SoundContent.Register(World.Resources);
        foreach (var (folder, name, _) in SoundContent.Clips)
        {
            Clips[name] = World.Resources.Load<AudioClip>(folder + name);
        }
    }

    public World World { get; }

    public Dictionary<string, AudioClip?> Clips { get; } = new(StringComparer.Ordinal);

    public AudioClip Clip(string name) => Clips[name] ?? throw new InvalidOperationException($"{name} did not build.");

    public void Dispose() => World.Dispose();
}
