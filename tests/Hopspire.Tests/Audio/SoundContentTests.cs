/*
 * Checks the finished clips as the game would get them, by loading them from the resources of a
 * world that the class fixture builds once. The tests measure length, level, DC offset and the
 * edges of each clip, then run the clips through the audio manager and look up the mixer groups.
 * Because the world is shared, a test that adds objects to it has to remove them again. One test
 * builds a second fixture to compare two separate builds.
 */
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Tests.Audio;

public sealed class SoundContentTests : IClassFixture<SoundFixture>
{
    private readonly SoundFixture _sounds;

    public SoundContentTests(SoundFixture sounds) => this._sounds = sounds;

    // Effects that are phrases rather than blips get a little longer than the rest.
    [Theory]
    [InlineData(ResourcePaths.Music, "BGM_Main", 30f, 60f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Button_On", 0.03f, 0.6f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Button_Off", 0.03f, 0.6f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Gacha_Dram", 0.6f, 1.1f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Gacha_Open", 0.1f, 0.6f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Gacha_Get", 0.6f, 1.1f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Jump", 0.1f, 0.6f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Get_Item", 0.1f, 0.6f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Game_Over", 0.6f, 1.1f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_Start", 0.2f, 0.6f)]
    [InlineData(ResourcePaths.SoundEffects, "SE_HighScore", 0.2f, 0.6f)]
    public void Each_clip_is_registered_under_its_folder_and_is_clean(string folder, string name, float minSeconds, float maxSeconds)
    {
        // Loading the same path again has to return the very object the fixture got, not a rebuilt
        // copy with equal samples.
        var clip = _sounds.World.Resources.Load<AudioClip>(folder + name);
        Assert.NotNull(clip);
        Assert.Same(_sounds.Clip(name), clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.Frequency);
        // The bounds are in seconds and come from the row, since a music loop and a button click
        // have nothing in common here.
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // The peak must be loud enough to hear yet stay within full scale, while the RMS check
        // below catches a clip that is one short spike and otherwise silence.
        Assert.InRange(ClipMeasure.Peak(clip), 0.2f, 1f);
        Assert.True(ClipMeasure.Rms(clip) > 0.02f, $"{name} is nearly silent");
        Assert.True(ClipMeasure.DcOffset(clip) < 0.002f, $"{name} has a DC offset of {ClipMeasure.DcOffset(clip)}");
    }

    [Theory]
    [InlineData("SE_Button_On")]
    [InlineData("SE_Button_Off")]
    [InlineData("SE_Gacha_Dram")]
    [InlineData("SE_Gacha_Open")]
    [InlineData("SE_Gacha_Get")]
    [InlineData("SE_Jump")]
    [InlineData("SE_Get_Item")]
    [InlineData("SE_Game_Over")]
    [InlineData("SE_Start")]
    [InlineData("SE_HighScore")]
    public void Effects_start_and_end_in_silence(string name)
    {
        var clip = _sounds.Clip(name);
        // With one channel, the first and last array elements are also the first and last moments
        // of the clip, which the next two checks rely on.
        Assert.Equal(1, clip.Channels);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.005f, $"{name} starts at {clip.Samples[0]}");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.005f, $"{name} ends at {clip.Samples[^1]}");
    }

    [Fact]
    public void Music_loop_wraps_without_a_jump()
    {
        var music = _sounds.Clip("BGM_Main");
        Assert.Equal(2, music.Channels);
        // Offset 0 is the loop point itself, where the end of the clip meets its start.
        var wrap = ClipMeasure.Step(music, 0);
        // The wrap must not stand out from the music around it: a cut ring or a hard onset would.
        Assert.True(wrap < 0.05f, $"the loop wraps with a step of {wrap}");
        var nearby = 0f;
        // Measures the 64 steps on either side of the loop point. Offset 0 is left out, because
        // including the wrap would make the comparison below pass for any value.
        for (var f = -64; f <= 64; f++)
        {
            if (f != 0)
            {
                nearby = MathF.Max(nearby, ClipMeasure.Step(music, f));
            }
        }

        Assert.True(wrap <= nearby, $"the wrap step {wrap} exceeds every step near it ({nearby})");
    }

    [Fact]
    public void The_start_up_clip_table_loads_and_plays_through_the_audio_manager()
    {
        var boot = new GameObject(_sounds.World, "Boot");
        _ = new GameObject("Sound", boot.Transform);
        var mng = new AudioManager(_sounds.World);
        mng.Init();

        mng.LoadAudioClip("BGM_Main", ResourcePaths.Music, AudioManager.LoadType.System);
        string[] effects = ["SE_Button_On", "SE_Button_Off", "SE_Gacha_Dram", "SE_Gacha_Open", "SE_Gacha_Get", "SE_Jump", "SE_Get_Item", "SE_Game_Over", "SE_Start", "SE_HighScore"];
        foreach (var name in effects)
        {
            mng.LoadAudioClip(name, ResourcePaths.SoundEffects, AudioManager.LoadType.System);
        }

        // One music clip plus the ten effects; a name missing from the table or registered twice
        // would change the count.
        Assert.Equal(11, mng.AudioClips.Count);
        foreach (var (name, info) in mng.AudioClips)
        {
            Assert.True(mng.IsLoadAudioClip(name), name);
            Assert.Same(_sounds.Clip(name), info.Clip);
        }

        mng.PlayBgm("BGM_Main", 0f);
        mng.PlaySe("SE_Jump");
        Assert.True(mng.IsPlayBgm());
        Assert.True(mng.IsPlaySe());
        // The world outlives this test, so its objects are taken down here rather than left for
        // the tests that follow.
        _sounds.World.DestroyImmediate(boot);
    }

    [Fact]
    public void Mixer_has_the_music_and_effect_groups()
    {
        var mixer = _sounds.World.Resources.Load<AudioMixer>(ResourcePaths.Mixer);
        Assert.NotNull(mixer);
        Assert.NotNull(mixer.FindGroup("BGM"));
        Assert.NotNull(mixer.FindGroup("SE"));
    }

    [Fact]
    public void Sounds_are_the_same_on_every_build()
    {
        // A second fixture has its own world, so its samples come from a separate build. They are
        // compared one by one with no tolerance, so unseeded noise in the synthesis would fail
        // here.
        using var other = new SoundFixture();
        Assert.Equal(_sounds.Clip("SE_Gacha_Dram").Samples, other.Clip("SE_Gacha_Dram").Samples);
    }
}
