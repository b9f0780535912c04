/*
 * Tests the music and effect control of GS_AudioMng: starts, stops, delays, fades, volumes and the
 * clip table. A test issues requests through rig.Mng, lets time pass with Frames or Trace at 1/60
 * s per frame, and then reads eBgmState, the playing flags and rig.Music. Requests take effect
 * partly at once and partly in update, so many tests check the state right after the call and
 * again some frames later. Volumes are compared with a few decimals, because fades add up many
 * small float steps.
 */
using Hopspire.Engine;
using static Hopspire.GS_AudioMng;

namespace Hopspire.Tests.Audio;

public sealed class GS_AudioMngTests
{
    /// <summary>
    /// The rig has already registered both clips under Test/; loading them here enters them in
    /// audioClips under their bare names, which the play calls use.
    /// </summary>
    private static AudioRig WithTestClips()
    {
        var rig = new AudioRig();
        rig.Mng.loadAudioClip("Loop", "Test/", E_LOAD_TYPE.SYS);
        rig.Mng.loadAudioClip("Blip", "Test/", E_LOAD_TYPE.SYS);
        return rig;
    }

    [Fact]
    public void Init_puts_a_looping_music_source_and_an_effect_source_on_the_sound_object_routed_to_the_mixer()
    {
        using var rig = new AudioRig();
        var sources = rig.World.Find("Boot/Sound")!.GetComponents<AudioSource>();
        // Order matters in this comparison: audioBGM is the first source on the Sound object,
        // audioSE the second.
        Assert.Equal([rig.Mng.audioBGM!, rig.Mng.audioSE!], sources);
        Assert.True(rig.Mng.audioBGM!.Loop);
        Assert.False(rig.Mng.audioSE!.Loop);
        Assert.Equal("BGM", rig.Mng.audioBGM.OutputGroup?.Name);
        Assert.Equal("SE", rig.Mng.audioSE.OutputGroup?.Name);
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
        // Holds only for a bare rig, since WithTestClips would already have loaded two clips.
        Assert.Empty(rig.Mng.audioClips);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.3f)]
    public void PlayBGM_without_fade_starts_at_master_times_music_volume(float master, float bgm)
    {
        using var rig = WithTestClips();
        rig.Mng.setVolumeMaster(master);
        rig.Mng.setVolumeBgm(bgm);
        // The effect volume is set to a third value so that a mix-up of the music and effect
        // levels would show: with master 0.5 the effects are at 0.3 and the music at 0.15.
        rig.Mng.setVolumeSe(0.6f);

        rig.Mng.playBGM("Loop", 0f);

        Assert.True(rig.Mng.isPlayBgm());
        Assert.Equal(master * bgm, rig.Music, 5);
        Assert.Equal(master * 0.6f, rig.Mng.audioSE!.Volume, 5);
        // Runs 1.5 s, half a second beyond the clip's length.
        rig.Frames(90);
        Assert.True(rig.Mng.isPlayBgm(), "the one-second clip loops");
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
    }

    [Fact]
    public void PlayBGM_with_fade_rises_from_silence_to_full_volume_over_the_fade_time()
    {
        using var rig = WithTestClips();
        rig.Mng.setVolumeBgm(0.3f);
        rig.Mng.playBGM("Loop", 2f);
        // The fade starts from 0 within the playBGM call, before any frame runs, so full volume is
        // never heard first.
        Assert.Equal(0f, rig.Music);
        Assert.Equal(E_STATE.ACT_IN, rig.Mng.eBgmState);

        var volumes = rig.Trace(120);

        Assert.Equal(0.15f, volumes[59], 2);
        // The volume may stay level but must never fall between two frames, so a jump back during
        // the fade is caught too.
        for (var i = 1; i < volumes.Length; i++)
        {
            Assert.True(volumes[i] >= volumes[i - 1]);
        }

        Assert.Equal(0.3f, volumes[^1], 5);
        rig.Frames(1);
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
        Assert.Equal(0.3f, rig.Music, 5);
    }

    [Fact]
    public void StopBGM_with_fade_lowers_to_silence_then_stops_and_restores_full_volume()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 0f);
        rig.Mng.stopBGM(1f);
        Assert.Equal(E_STATE.ACT_OUT, rig.Mng.eBgmState);

        var volumes = rig.Trace(59);
        Assert.Equal(0.5f, volumes[29], 2);
        Assert.True(volumes[^1] < 0.05f);
        // One frame before the end of the one-second fade the clip is still playing; it may stop
        // only when the fade is over.
        Assert.True(rig.Mng.isPlayBgm());

        // Brings the total to 61 frames, one beyond the 60 of the fade. By then the source has
        // stopped and its volume is back at 1, ready for the next start.
        rig.Frames(2);
        Assert.False(rig.Mng.isPlayBgm());
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void StopBGM_without_fade_stops_at_once()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 2f);
        // A fade time of 0 cancels the fade-in that playBGM began, and the state is back at WAIT
        // without an update.
        rig.Mng.stopBGM(0f);
        Assert.False(rig.Mng.isPlayBgm());
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
    }

    [Fact]
    public void Delayed_start_without_fade_waits_then_plays_at_its_current_volume_whatever_an_earlier_call_set()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM_deley("Loop", 2f, 1f);
        rig.Mng.setVolumeBgm(0.3f);
        // The second request counts its own 3 s from here. If the first still counted, music would
        // begin after about 60 frames and the check at 179 would fail.
        rig.Mng.playBGM_deley("Loop", 0f, 3f);
        Assert.Equal(E_STATE.DELEY, rig.Mng.eBgmState);

        rig.Frames(179);
        Assert.False(rig.Mng.isPlayBgm());
        Assert.Equal(E_STATE.DELEY, rig.Mng.eBgmState);

        rig.Frames(2);
        Assert.True(rig.Mng.isPlayBgm());
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
        // The first request left the volume at 0 for its fade, so 0.3 shows that a start without a
        // fade sets the level again.
        Assert.Equal(0.3f, rig.Music, 5);
    }

    [Fact]
    public void Delayed_start_with_fade_starts_silent_and_then_fades_in()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM_deley("Loop", 1f, 0.5f);
        // Already silent while the delay runs, so the later start can't be heard at full volume
        // before the fade-in.
        Assert.Equal(0f, rig.Music);

        // 31 frames cover the 30 of the delay, and the 61 below cover the 60 of the fade.
        rig.Frames(31);
        Assert.True(rig.Mng.isPlayBgm());
        Assert.Equal(E_STATE.ACT_IN, rig.Mng.eBgmState);
        rig.Frames(61);
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void Ducking_fades_the_music_to_silence_and_then_settles_at_the_target()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 0f);
        rig.Mng.fadeVolumeBgm(0.25f, 0.1f);
        Assert.Equal(E_STATE.FADE_OUT, rig.Mng.eBgmState);

        var volumes = rig.Trace(7);

        // One of six steps down from 1 gives about 0.83. Going straight to 0.25 would give 0.875,
        // which fails at two decimals.
        Assert.Equal(1f - (1f / 6f), volumes[0], 2);
        Assert.True(volumes[4] < 0.2f);
        Assert.Equal(0.25f, volumes[^1], 5);
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
    }

    [Fact]
    public void Fading_to_the_current_volume_changes_only_the_stored_target()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 0f);
        rig.Mng.fadeVolumeBgm(1f, 0.5f);
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
        // The target is stored even though the state stays at WAIT.
        Assert.Equal(1f, rig.Mng.fSetVolume);
        rig.Frames(10);
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void Muted_music_stays_silent_through_a_fade_in()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 0f);
        rig.Mng.setVolumeBgm(0f);
        Assert.Equal(0f, rig.Music);

        rig.Mng.fadeVolumeBgm(1f, 0.5f);
        // The fade level is multiplied by the music volume, here 0, so a target of 1 still gives
        // silence.
        Assert.All(rig.Trace(40), v => Assert.Equal(0f, v));
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
    }

    [Fact]
    public void Restoring_ducked_music_never_dips_below_the_ducked_level()
    {
        // The game's own sequence at a game over: music at 0.3, ducked to a quarter, later restored.
        using var rig = WithTestClips();
        rig.Mng.setVolumeBgm(0.3f);
        rig.Mng.playBGM("Loop", 0f);
        rig.Mng.fadeVolumeBgm(0.25f, 0.1f);
        rig.Frames(10);
        // The ducked level is relative to the music volume: a quarter of 0.3, not 0.25.
        Assert.Equal(0.075f, rig.Music, 5);

        rig.Mng.fadeVolumeBgm(1f, 0.5f);
        // The half-second return takes 30 frames; two more let it settle at 0.3 and go back to
        // WAIT.
        var volumes = rig.Trace(32);

        Assert.All(volumes, v => Assert.True(v >= 0.075f - 1e-6f, $"dipped to {v}"));
        Assert.Equal(0.3f, volumes[^1], 5);
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_fade_of_no_length_sets_the_target_at_once(float target)
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 0f);
        rig.Mng.fadeVolumeBgm(target, 0f);
        // A single direct update, with no world tick, has to be enough for a fade of length 0.
        rig.Mng.update();
        Assert.Equal(target, rig.Music);
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
    }

    [Fact]
    public void A_new_music_request_replaces_the_running_fade()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 2f);
        rig.Frames(30);
        // Stopping during a fade-in must swap the direction at once. After 31 frames the 30-frame
        // fade-out is complete, whereas the fade-in would have run for 61 of its 120.
        rig.Mng.stopBGM(0.5f);
        rig.Frames(31);
        Assert.False(rig.Mng.isPlayBgm());
        Assert.Equal(1f, rig.Music);
    }

    [Fact]
    public void Effects_overlap_and_stopSE_ends_them_all()
    {
        using var rig = WithTestClips();
        rig.Mng.setVolumeSe(0.6f);
        Assert.False(rig.Mng.isPlaySe());

        rig.Mng.playSE("Blip");
        rig.Mng.playSE("Blip");
        Assert.True(rig.Mng.isPlaySe());
        Assert.Equal(2, rig.World.Audio.ActiveVoiceCount);

        // Stopping must end both overlapping voices, so the count goes from 2 to 0 with no frame
        // in between.
        rig.Mng.stopSE();
        Assert.False(rig.Mng.isPlaySe());
        Assert.Equal(0, rig.World.Audio.ActiveVoiceCount);

        rig.Mng.playSE("Blip");
        // Seven frames are about 0.117 s, just past the 0.1 s clip; six would fall right on its
        // end.
        rig.Frames(7);
        Assert.False(rig.Mng.isPlaySe(), "a 0.1 s effect has ended after 7 frames");
    }

    [Fact]
    public void Unknown_names_and_failed_loads_play_nothing()
    {
        using var rig = WithTestClips();
        rig.Mng.loadAudioClip("Missing", "Test/", E_LOAD_TYPE.SYS);
        Assert.True(rig.Mng.audioClips.ContainsKey("Missing"));
        Assert.False(rig.Mng.isLoadAudioClip("Missing"));

        // Missing has an entry without a usable clip, Nothing has no entry at all. Both must be
        // ignored by each way of playing, and no delay may be left pending.
        foreach (var name in (string[])["Missing", "Nothing"])
        {
            rig.Mng.playBGM(name, 0f);
            rig.Mng.playBGM_deley(name, 0f, 0f);
            rig.Mng.playSE(name);
        }

        Assert.False(rig.Mng.isPlayBgm());
        Assert.False(rig.Mng.isPlaySe());
        Assert.Equal(E_STATE.WAIT, rig.Mng.eBgmState);
    }

    [Fact]
    public void Loading_a_name_already_present_keeps_the_first_clip_even_from_another_folder()
    {
        using var rig = WithTestClips();
        rig.World.Resources.Register("Other/Loop", AudioRig.Tone("OtherLoop", 0.5f));
        var first = rig.Mng.audioClips["Loop"].clip;

        // The other folder holds a different clip under the same name, so keeping the first can be
        // told apart from loading again.
        rig.Mng.loadAudioClip("Loop", "Other/", E_LOAD_TYPE.GAME);

        var info = rig.Mng.audioClips["Loop"];
        Assert.Same(first, info.clip);
        Assert.Equal("Test/", info.sAudioPath);
        Assert.Equal(E_LOAD_TYPE.SYS, info.eLoadType);
    }

    [Fact]
    public void SetAudioClip_adds_a_clip_or_replaces_one_keeping_its_path_and_load_type()
    {
        using var rig = WithTestClips();
        var handed = AudioRig.Tone("Handed", 0.2f);

        rig.Mng.setAudioClip("Handed", handed, E_LOAD_TYPE.GAME);
        rig.Mng.setAudioClip("Loop", handed, E_LOAD_TYPE.GAME);

        // A clip handed in directly has no folder, so its path is empty, whereas the replaced Loop
        // keeps Test/.
        Assert.Equal(string.Empty, rig.Mng.audioClips["Handed"].sAudioPath);
        Assert.Equal(E_LOAD_TYPE.GAME, rig.Mng.audioClips["Handed"].eLoadType);
        Assert.Same(handed, rig.Mng.audioClips["Loop"].clip);
        Assert.Equal("Test/", rig.Mng.audioClips["Loop"].sAudioPath);
        Assert.Equal(E_LOAD_TYPE.SYS, rig.Mng.audioClips["Loop"].eLoadType);
    }

    [Fact]
    public void Bulk_unload_releases_game_clips_and_keeps_system_clips_unless_forced()
    {
        using var rig = WithTestClips();
        rig.World.Resources.Register("Test/Stage", _ => AudioRig.Tone("Stage", 0.2f));
        rig.Mng.loadAudioClip("Stage", "Test/", E_LOAD_TYPE.GAME);
        // Kept to compare with the clip that the factory builds on the next load.
        var stage = rig.Mng.audioClips["Stage"].clip;

        rig.Mng.unloadAudioClip(false);

        // Keys are compared in the order in which they were loaded.
        Assert.Equal(["Loop", "Blip"], rig.Mng.audioClips.Keys);
        Assert.NotSame(stage, rig.World.Resources.Load<AudioClip>("Test/Stage"));

        // A second pass finds no GAME clip left and must leave the two SYS clips alone.
        rig.Mng.unloadAudioClip(false);
        Assert.Equal(2, rig.Mng.audioClips.Count);

        rig.Mng.unloadAudioClip(true);
        Assert.Empty(rig.Mng.audioClips);
        Assert.False(rig.Mng.isLoadAudioClip("Loop"));
    }

    [Theory]
    [InlineData(E_LOAD_TYPE.SYS, false, true)]
    [InlineData(E_LOAD_TYPE.SYS, true, false)]
    [InlineData(E_LOAD_TYPE.GAME, false, false)]
    public void Unloading_one_clip_respects_its_load_type(E_LOAD_TYPE type, bool forcing, bool kept)
    {
        using var rig = new AudioRig();
        rig.Mng.loadAudioClip("Loop", "Test/", type);

        rig.Mng.unloadAudioClip("Loop", forcing);
        // Unloading a name that was never loaded must do nothing, forced or not.
        rig.Mng.unloadAudioClip("Nothing", forcing);

        Assert.Equal(kept, rig.Mng.isLoadAudioClip("Loop"));
        Assert.Equal(kept, rig.Mng.audioClips.ContainsKey("Loop"));
    }

    [Fact]
    public void Without_the_sound_object_everything_stays_silent_and_nothing_throws()
    {
        // With no Boot/Sound object there is nowhere to put the sources, so audioBGM stays null.
        // Each call must put up with that, including the per-frame update.
        using var rig = new AudioRig(withSoundObject: false);
        rig.Mng.loadAudioClip("Loop", "Test/", E_LOAD_TYPE.SYS);
        rig.Mng.playBGM("Loop", 1f);
        rig.Mng.playSE("Loop");
        rig.Mng.fadeVolumeBgm(0.5f, 0.1f);
        rig.Mng.setVolumeBgm(0.3f);
        rig.Frames(5);
        rig.Mng.stop();
        Assert.Null(rig.Mng.audioBGM);
        Assert.False(rig.Mng.isPlayBgm());
        Assert.False(rig.Mng.isPlaySe());
    }

    [Fact]
    public void Destroyed_sources_report_not_playing_and_stop_skips_them()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 0f);
        rig.Mng.playSE("Blip");
        rig.World.Destroy(rig.World.Find("Boot")!);
        // The frame lets the destruction take effect before the playing flags are read.
        rig.Frames(1);

        Assert.False(rig.Mng.isPlayBgm());
        Assert.False(rig.Mng.isPlaySe());
        rig.Mng.stop();
        // Starting a fade and running it for ten frames, longer than its six, checks that update
        // leaves the destroyed source alone up to the end of the fade.
        rig.Mng.fadeVolumeBgm(0.5f, 0.1f);
        rig.Frames(10);
    }

    [Fact]
    public void The_frame_step_allocates_nothing_while_fading()
    {
        using var rig = WithTestClips();
        rig.Mng.playBGM("Loop", 1f);
        rig.Frames(2);
        // The counter belongs to this thread, so tests running in parallel on other threads don't
        // disturb it. Only update is measured, since a world tick would add allocations that
        // aren't the manager's.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            rig.Mng.update();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
