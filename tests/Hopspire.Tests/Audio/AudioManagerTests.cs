/*
 * Exercises AudioManager through AudioRig, whose constructor builds a headless world, registers
 * the clips Loop (1 s) and Blip (0.1 s) and calls Init. Time moves only when a test asks: Frames
 * ticks the world by 1/60 s and then calls Update, and Trace also records the music volume after
 * each frame. Tests therefore turn seconds into frame counts, 60 to the second, and often run a
 * frame more than a fade needs before they check that BgmState is back at Wait. Each test owns its
 * rig, so no volume or clip carries over.
 */
using Hopspire.Engine;
using static Hopspire.Assets.AudioManager;

namespace Hopspire.Tests.Audio;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Both clips are loaded as System, which is why an unforced bulk unload leaves them in place.
    /// Tests that need an empty clip table create a bare AudioRig instead.
    /// </summary>
    private static AudioRig WithTestClips()
    {
        var rig = new AudioRig();
        rig.Manager.LoadAudioClip("Loop", "Test/", LoadType.System);
        rig.Manager.LoadAudioClip("Blip", "Test/", LoadType.System);
        return rig;
    }

    [Fact]
    public void Init_puts_a_looping_music_source_and_an_effect_source_on_the_sound_object_routed_to_the_mixer()
    {
        using var rig = new AudioRig();
        var sources = rig.World.Find("Boot/Sound")!.GetComponents<AudioSource>();
        // The comparison is ordered, so the music source must come first on the object and no
        // third source may exist.
        Assert.Equal([rig.Manager.AudioBgm!, rig.Manager.AudioSe!], sources);
        Assert.True(rig.Manager.AudioBgm!.Loop);
        Assert.False(rig.Manager.AudioSe!.Loop);
        Assert.Equal("BGM", rig.Manager.AudioBgm.OutputGroup?.Name);
        Assert.Equal("SE", rig.Manager.AudioSe.OutputGroup?.Name);
        Assert.Equal(State.Wait, rig.Manager.BgmState);
        Assert.Empty(rig.Manager.AudioClips);
    }

    /// <summary>
    /// The second case expects music at 0.5 * 0.3 = 0.15 and effects at 0.5 * 0.6 = 0.3, so the
    /// master scales both while each keeps its own level.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.3f)]
    public void PlayBGM_without_fade_starts_at_master_times_music_volume(float master, float bgm)
    {
        using var rig = WithTestClips();
        rig.Manager.SetVolumeMaster(master);
        rig.Manager.SetVolumeBgm(bgm);
        rig.Manager.SetVolumeSe(0.6f);

        rig.Manager.PlayBgm("Loop", 0f);

        Assert.True(rig.Manager.IsPlayBgm());
        Assert.Equal(master * bgm, rig.Music, 5);
        Assert.Equal(master * 0.6f, rig.Manager.AudioSe!.Volume, 5);
        // 90 frames are 1.5 s, past the end of the one-second clip, so only a looping source still
        // plays.
        rig.Frames(90);
        Assert.True(rig.Manager.IsPlayBgm(), "the one-second clip loops");
        Assert.Equal(State.Wait, rig.Manager.BgmState);
    }

    [Fact]
    public void PlayBGM_with_fade_rises_from_silence_to_full_volume_over_the_fade_time()
    {
        using var rig = WithTestClips();
        rig.Manager.SetVolumeBgm(0.3f);
        rig.Manager.PlayBgm("Loop", 2f);
        Assert.Equal(0f, rig.Music);
        Assert.Equal(State.ActIn, rig.Manager.BgmState);

        var volumes = rig.Trace(120);

        // Index 59 is the volume after 60 frames, 1 s into the 2 s fade: half of 0.3.
        Assert.Equal(0.15f, volumes[59], 2);
        for (var i = 1; i < volumes.Length; i++)
        {
            Assert.True(volumes[i] >= volumes[i - 1]);
        }

        Assert.Equal(0.3f, volumes[^1], 5);
        // The volume is full after 120 frames, but the state is checked one frame later, when the
        // fade must have been closed.
        rig.Frames(1);
        Assert.Equal(State.Wait, rig.Manager.BgmState);
        Assert.Equal(0.3f, rig.Music, 5);
    }

    [Fact]
    public void StopBGM_with_fade_lowers_to_silence_then_stops_and_restores_full_volume()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 0f);
        rig.Manager.StopBgm(1f);
        Assert.Equal(State.ActOut, rig.Manager.BgmState);

        // After 59 of 60 frames about 1/60 of the volume is left, below 0.05, and the clip must
        // still be playing. Index 29 is the halfway point, 0.5.
        var volumes = rig.Trace(59);
        Assert.Equal(0.5f, volumes[29], 2);
        Assert.True(volumes[^1] < 0.05f);
        Assert.True(rig.Manager.IsPlayBgm());

        rig.Frames(2);
        Assert.False(rig.Manager.IsPlayBgm());
        Assert.Equal(State.Wait, rig.Manager.BgmState);
        // The volume goes back up once the music has stopped, so a later start without a fade
        // isn't silent.
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void StopBGM_without_fade_stops_at_once()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 2f);
        // The stop arrives while a two-second fade-in is running and no frame follows, so the call
        // itself must end both the playback and the fade.
        rig.Manager.StopBgm(0f);
        Assert.False(rig.Manager.IsPlayBgm());
        Assert.Equal(State.Wait, rig.Manager.BgmState);
    }

    [Fact]
    public void Delayed_start_without_fade_waits_then_plays_at_its_current_volume_whatever_an_earlier_call_set()
    {
        using var rig = WithTestClips();
        // The arguments are name, fade, delay. This request would start after 1 s and leaves the
        // volume at 0 for its fade-in; the later one must replace both the delay and that silence.
        rig.Manager.PlayBgmDelay("Loop", 2f, 1f);
        rig.Manager.SetVolumeBgm(0.3f);
        rig.Manager.PlayBgmDelay("Loop", 0f, 3f);
        Assert.Equal(State.Delay, rig.Manager.BgmState);

        // The 3 s delay is 180 frames: 179 must still wait, and 181 must have started.
        rig.Frames(179);
        Assert.False(rig.Manager.IsPlayBgm());
        Assert.Equal(State.Delay, rig.Manager.BgmState);

        rig.Frames(2);
        Assert.True(rig.Manager.IsPlayBgm());
        Assert.Equal(State.Wait, rig.Manager.BgmState);
        Assert.Equal(0.3f, rig.Music, 5);
    }

    [Fact]
    public void Delayed_start_with_fade_starts_silent_and_then_fades_in()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgmDelay("Loop", 1f, 0.5f);
        Assert.Equal(0f, rig.Music);

        // The 0.5 s delay takes 30 frames and the 1 s fade 60. Each wait has one frame to spare,
        // so the state has changed when it is read.
        rig.Frames(31);
        Assert.True(rig.Manager.IsPlayBgm());
        Assert.Equal(State.ActIn, rig.Manager.BgmState);
        rig.Frames(61);
        Assert.Equal(State.Wait, rig.Manager.BgmState);
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void Ducking_fades_the_music_to_silence_and_then_settles_at_the_target()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 0f);
        rig.Manager.FadeVolumeBgm(0.25f, 0.1f);
        Assert.Equal(State.FadeOut, rig.Manager.BgmState);

        // The 0.1 s fade spans 6 frames, each lowering the volume by 1/6. After five it is about
        // 0.17, already under the target of 0.25, which shows that the fade heads for silence. The
        // seventh frame settles at 0.25.
        var volumes = rig.Trace(7);

        Assert.Equal(1f - (1f / 6f), volumes[0], 2);
        Assert.True(volumes[4] < 0.2f);
        Assert.Equal(0.25f, volumes[^1], 5);
        Assert.Equal(State.Wait, rig.Manager.BgmState);
    }

    [Fact]
    public void Fading_to_the_current_volume_changes_only_the_stored_target()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 0f);
        // The target equals the present level, so no fade state is entered.
        rig.Manager.FadeVolumeBgm(1f, 0.5f);
        Assert.Equal(State.Wait, rig.Manager.BgmState);
        Assert.Equal(1f, rig.Manager.SetVolume);
        rig.Frames(10);
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void Muted_music_stays_silent_through_a_fade_in()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 0f);
        rig.Manager.SetVolumeBgm(0f);
        Assert.Equal(0f, rig.Music);

        rig.Manager.FadeVolumeBgm(1f, 0.5f);
        // 40 frames outlast the half second asked for, so neither the way up nor the end may let
        // sound through while the music volume is 0.
        Assert.All(rig.Trace(40), v => Assert.Equal(0f, v));
        Assert.Equal(State.Wait, rig.Manager.BgmState);
    }

    [Fact]
    public void Restoring_ducked_music_never_dips_below_the_ducked_level()
    {
        // The game's own sequence at a game over: music at 0.3, ducked to a quarter, later restored.
        using var rig = WithTestClips();
        rig.Manager.SetVolumeBgm(0.3f);
        rig.Manager.PlayBgm("Loop", 0f);
        rig.Manager.FadeVolumeBgm(0.25f, 0.1f);
        // Ten frames outlast the 6-frame duck, leaving 0.3 * 0.25 = 0.075.
        rig.Frames(10);
        Assert.Equal(0.075f, rig.Music, 5);

        rig.Manager.FadeVolumeBgm(1f, 0.5f);
        var volumes = rig.Trace(32);

        // Unlike ducking, the way back must not pass through silence. The margin of 1e-6 only
        // absorbs float rounding.
        Assert.All(volumes, v => Assert.True(v >= 0.075f - 1e-6f, $"dipped to {v}"));
        Assert.Equal(0.3f, volumes[^1], 5);
        Assert.Equal(State.Wait, rig.Manager.BgmState);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_fade_of_no_length_sets_the_target_at_once(float target)
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 0f);
        rig.Manager.FadeVolumeBgm(target, 0f);
        // Update is called without a world tick, so the target must be reached with no further
        // time passing. The target 0 covers the case where the end level is silence itself.
        rig.Manager.Update();
        Assert.Equal(target, rig.Music);
        Assert.Equal(State.Wait, rig.Manager.BgmState);
    }

    [Fact]
    public void A_new_music_request_replaces_the_running_fade()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 2f);
        // The fade-in is a quarter done after 30 of its 120 frames. The 0.5 s stop then needs 30
        // more; had the old fade survived, the music would still be playing.
        rig.Frames(30);
        rig.Manager.StopBgm(0.5f);
        rig.Frames(31);
        Assert.False(rig.Manager.IsPlayBgm());
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void Effects_overlap_and_stopSE_ends_them_all()
    {
        using var rig = WithTestClips();
        rig.Manager.SetVolumeSe(0.6f);
        Assert.False(rig.Manager.IsPlaySe());

        rig.Manager.PlaySe("Blip");
        rig.Manager.PlaySe("Blip");
        Assert.True(rig.Manager.IsPlaySe());
        // The same clip started twice counts as two voices; the second start must not cut off the
        // first.
        Assert.Equal(2, rig.World.Audio.ActiveVoiceCount);

        rig.Manager.StopSe();
        Assert.False(rig.Manager.IsPlaySe());
        Assert.Equal(0, rig.World.Audio.ActiveVoiceCount);

        rig.Manager.PlaySe("Blip");
        rig.Frames(7);
        Assert.False(rig.Manager.IsPlaySe(), "a 0.1 s effect has ended after 7 frames");
    }

    [Fact]
    public void Unknown_names_and_failed_loads_play_nothing()
    {
        using var rig = WithTestClips();
        // A failed load still leaves an entry in AudioClips, so ContainsKey doesn't prove that a
        // clip is usable; IsLoadAudioClip does.
        rig.Manager.LoadAudioClip("Missing", "Test/", LoadType.System);
        Assert.True(rig.Manager.AudioClips.ContainsKey("Missing"));
        Assert.False(rig.Manager.IsLoadAudioClip("Missing"));

        foreach (var name in (string[])["Missing", "Nothing"])
        {
            rig.Manager.PlayBgm(name, 0f);
            rig.Manager.PlayBgmDelay(name, 0f, 0f);
            rig.Manager.PlaySe(name);
        }

        Assert.False(rig.Manager.IsPlayBgm());
        Assert.False(rig.Manager.IsPlaySe());
        Assert.Equal(State.Wait, rig.Manager.BgmState);
    }

    [Fact]
    public void Loading_a_name_already_present_keeps_the_first_clip_even_from_another_folder()
    {
        using var rig = WithTestClips();
        rig.World.Resources.Register("Other/Loop", AudioRig.Tone("OtherLoop", 0.5f));
        var first = rig.Manager.AudioClips["Loop"].Clip;

        // Clips are keyed by name alone. This call must change nothing, neither the clip nor its
        // path nor its load type.
        rig.Manager.LoadAudioClip("Loop", "Other/", LoadType.Game);

        var info = rig.Manager.AudioClips["Loop"];
        Assert.Same(first, info.Clip);
        Assert.Equal("Test/", info.AudioPath);
        Assert.Equal(LoadType.System, info.LoadType);
    }

    [Fact]
    public void SetAudioClip_adds_a_clip_or_replaces_one_keeping_its_path_and_load_type()
    {
        using var rig = WithTestClips();
        var handed = AudioRig.Tone("Handed", 0.2f);

        rig.Manager.SetAudioClip("Handed", handed, LoadType.Game);
        // For a name already present the Game argument is ignored: only the clip is swapped.
        rig.Manager.SetAudioClip("Loop", handed, LoadType.Game);

        Assert.Equal(string.Empty, rig.Manager.AudioClips["Handed"].AudioPath);
        Assert.Equal(LoadType.Game, rig.Manager.AudioClips["Handed"].LoadType);
        Assert.Same(handed, rig.Manager.AudioClips["Loop"].Clip);
        Assert.Equal("Test/", rig.Manager.AudioClips["Loop"].AudioPath);
        Assert.Equal(LoadType.System, rig.Manager.AudioClips["Loop"].LoadType);
    }

    [Fact]
    public void Bulk_unload_releases_game_clips_and_keeps_system_clips_unless_forced()
    {
        using var rig = WithTestClips();
        // Registered as a factory so that a load after the release can build a new clip. The
        // NotSame below shows that the resource was let go, not just dropped from the manager's
        // table.
        rig.World.Resources.Register("Test/Stage", _ => AudioRig.Tone("Stage", 0.2f));
        rig.Manager.LoadAudioClip("Stage", "Test/", LoadType.Game);
        var stage = rig.Manager.AudioClips["Stage"].Clip;

        rig.Manager.UnloadAudioClip(false);

        Assert.Equal(["Loop", "Blip"], rig.Manager.AudioClips.Keys);
        Assert.NotSame(stage, rig.World.Resources.Load<AudioClip>("Test/Stage"));

        rig.Manager.UnloadAudioClip(false);
        Assert.Equal(2, rig.Manager.AudioClips.Count);

        rig.Manager.UnloadAudioClip(true);
        Assert.Empty(rig.Manager.AudioClips);
        Assert.False(rig.Manager.IsLoadAudioClip("Loop"));
    }

    /// <summary>
    /// The columns are load type, forcing and whether the clip is kept. Only an unforced System
    /// clip survives.
    /// </summary>
    [Theory]
    [InlineData(LoadType.System, false, true)]
    [InlineData(LoadType.System, true, false)]
    [InlineData(LoadType.Game, false, false)]
    public void Unloading_one_clip_respects_its_load_type(LoadType type, bool forcing, bool kept)
    {
        using var rig = new AudioRig();
        rig.Manager.LoadAudioClip("Loop", "Test/", type);

        rig.Manager.UnloadAudioClip("Loop", forcing);
        rig.Manager.UnloadAudioClip("Nothing", forcing);

        Assert.Equal(kept, rig.Manager.IsLoadAudioClip("Loop"));
        Assert.Equal(kept, rig.Manager.AudioClips.ContainsKey("Loop"));
    }

    [Fact]
    public void Without_the_sound_object_everything_stays_silent_and_nothing_throws()
    {
        // AudioBgm is null in this rig, so Music and Trace, which dereference it, can't be used
        // here; Frames can.
        using var rig = new AudioRig(withSoundObject: false);
        rig.Manager.LoadAudioClip("Loop", "Test/", LoadType.System);
        rig.Manager.PlayBgm("Loop", 1f);
        rig.Manager.PlaySe("Loop");
        rig.Manager.FadeVolumeBgm(0.5f, 0.1f);
        rig.Manager.SetVolumeBgm(0.3f);
        rig.Frames(5);
        rig.Manager.Stop();
        Assert.Null(rig.Manager.AudioBgm);
        Assert.False(rig.Manager.IsPlayBgm());
        Assert.False(rig.Manager.IsPlaySe());
    }

    [Fact]
    public void Destroyed_sources_report_not_playing_and_stop_skips_them()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 0f);
        rig.Manager.PlaySe("Blip");
        // Destroying Boot takes its Sound child and both sources with it, while the manager lives
        // on. The calls after it must cope with sources that are gone.
        rig.World.Destroy(rig.World.Find("Boot")!);
        rig.Frames(1);

        Assert.False(rig.Manager.IsPlayBgm());
        Assert.False(rig.Manager.IsPlaySe());
        rig.Manager.Stop();
        rig.Manager.FadeVolumeBgm(0.5f, 0.1f);
        rig.Frames(10);
    }

    [Fact]
    public void The_frame_step_allocates_nothing_while_fading()
    {
        using var rig = WithTestClips();
        rig.Manager.PlayBgm("Loop", 1f);
        // Two frames run first so that one-time allocations fall outside the measurement. The 1 s
        // fade has 60 steps, so all 30 measured updates lie within it.
        rig.Frames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            rig.Manager.Update();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
