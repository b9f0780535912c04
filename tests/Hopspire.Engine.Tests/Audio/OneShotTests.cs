/*
 * Checks how one-shot sounds show in a source's IsSounding and IsPlaying, and that stopping one
 * source does not silence another.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Audio;

public sealed class OneShotTests
{
    private static AudioClip Clip(float seconds) => new("c", new float[(int)(seconds * 44100)], 1, 44100);

    [Fact]
    public void One_shots_count_as_sounding_until_they_end_or_are_stopped()
    {
        using var t = new TestWorld();
        var source = new GameObject(t.World, "s").AddComponent<AudioSource>();
        var other = new GameObject(t.World, "o").AddComponent<AudioSource>();
        other.PlayOneShot(Clip(1f));

        source.PlayOneShot(Clip(0.1f));
        Assert.True(source.IsSounding);
        Assert.False(source.IsPlaying, "one-shots are not the main clip");
        // Seven default frames of 1/60 second make about 0.117 seconds, just past the end of the
        // 0.1 second clip, while the one second clip on the other source still has most of its
        // length left.
        t.Step(7);
        Assert.False(source.IsSounding);

        source.Clip = Clip(1f);
        source.Play();
        source.PlayOneShot(Clip(1f));
        source.StopAll();
        Assert.False(source.IsSounding);
        Assert.True(other.IsSounding, "stopping one source leaves the others");
    }
}
