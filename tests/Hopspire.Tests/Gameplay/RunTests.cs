/*
 * Each test builds a ClimbRig, mostly with a bot: the idle one lets the wave win, the skilled one
 * climbs until StopBot hands the player back. The tests then step by seconds or until a condition
 * holds, and read the stage, wave, curtain, audio and saved data. Where a sweep or a countdown is
 * under test, the wave is held still or the world's clock is read, so that the limits can be
 * tight.
 */
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Host;

namespace Hopspire.Tests.Gameplay;

/// <summary>Whole runs, headless: how they end, what the wave cleans up, the curtain and the sound at the end.</summary>
public sealed class RunTests
{
    [Fact]
    public void An_avatar_that_never_moves_is_caught_by_the_wave_and_the_result_is_saved()
    {
        using var rig = new ClimbRig(bot: "idle");
        var player = rig.Player;
        var page = rig.World.FindObjectOfType<GamePage>()!;
        var audio = rig.World.Get<AudioManager>();
        Assert.True(rig.StepUntil(() => page.IsGameOver, 20f));

        // The wave catches from its own height plus CatchHeight, so the player has to be at or
        // below that line when the game is over.
        Assert.True(player.Transform.Position.Y <= rig.Wave.Transform.Position.Y + Wave.CatchHeight);
        // One ended run adds one to the count that decides when the stage rotates.
        Assert.Equal(1, rig.Data.BackgroundChangeCount);
        Assert.True(rig.Game.Preferences.HasKey(PreferenceKeys.HighScore));

        // The music ducks to a quarter and the game-over sting plays.
        Assert.Equal(AudioManager.State.FadeOut, audio.BgmState);
        Assert.Equal(0.25f, audio.SetVolume);
        Assert.True(audio.IsPlaySe());
        // SetVolume is the target of the fade and changes at once; the music source needs this
        // moment to get there. Its volume is the target times the player's own setting.
        rig.Seconds(0.2f);
        Assert.Equal(0.25f * rig.Data.BgmVolume, audio.AudioBgm!.Volume, 3);

        // The run is recorded some time after the game over, so it is waited for separately.
        Assert.True(rig.StepUntil(() => rig.Runs.Runs.Count == 1, 5f));
        var run = rig.Runs.Runs[0];
        Assert.Equal(0, run.Floor);
        Assert.InRange(run.Seconds, 1.5, 20);
    }

    [Fact]
    public void A_skilled_player_climbs_without_a_miss_and_the_wave_returns_floors_far_below_it_to_the_pool()
    {
        using var rig = new ClimbRig(seed: 2, bot: "skilled");
        // Keyed by object, with the floor names it has carried. A pooled floor that returns higher
        // up gets a new name, so two names on one object prove reuse.
        var names = new Dictionary<GameObject, HashSet<string>>();
        for (var second = 0; second < 45; second++)
        {
            rig.Seconds(1f);
            var stage = rig.Stage.Transform;
            var limit = rig.Wave.Transform.Position.Y - rig.Wave.DestroyDistance;
            for (var i = 0; i < stage.ChildCount; i++)
            {
                var floor = stage.GetChild(i);
                // Returned floors may still hang under the stage but are inactive, and the stage
                // has children that are not floors; neither counts.
                if (!floor.GameObject.ActiveSelf || floor.GetComponent<Floor>() is null)
                {
                    continue;
                }

                // Cleaned every five seconds: nothing stays far below the wave for longer.
                Assert.True(floor.Position.Y >= limit - (GameConstants.FloorArrangementInterval * 6f), $"{floor.GameObject.Name} at {floor.Position.Y} below {limit}");
                if (!names.TryGetValue(floor.GameObject, out var seen))
                {
                    names[floor.GameObject] = seen = new HashSet<string>();
                }

                seen.Add(floor.GameObject.Name);
            }
        }

        // No recorded run means that the bot was still climbing after all 45 seconds.
        Assert.Empty(rig.Runs.Runs);
        Assert.True(rig.Data.CurrentFloor >= 25, $"reached {rig.Data.CurrentFloor}");
        // Copies returned below the wave came back as new floors higher up.
        Assert.Contains(names.Values, seen => seen.Count >= 2);
    }

    [Fact]
    public void Floors_more_than_five_below_the_wave_are_gone_within_five_seconds()
    {
        using var rig = new ClimbRig(bot: "skilled");
        Assert.True(rig.StepUntil(() => rig.Data.CurrentFloor == 6, 20f));
        rig.StopBot();
        var low = rig.Floor(3)!.GameObject;
        var high = rig.Floor(4)!.GameObject;
        rig.Wave.Speed = 0f;
        // The stopped wave stands 3 above floor 4, inside the distance of five, while floor 3 lies
        // one floor interval further down and outside it. With the wave still, that stays true
        // until the next cleaning.
        rig.Wave.Transform.Position = new System.Numerics.Vector3(0f, high.Transform.Position.Y + 3f, 0f);
        rig.Seconds(5f);
        Assert.False(low.ActiveSelf);
        Assert.True(high.ActiveSelf);
    }

    [Fact]
    public void The_curtain_closes_and_opens_in_its_phases_ignores_a_repeat_and_hides_its_parted_panels()
    {
        using var rig = new ClimbRig();
        var curtain = rig.World.Find<Curtain>()!;
        var panels = new[] { curtain.AnimationCurtainL!.GameObject, curtain.AnimationCurtainR!.GameObject };
        Assert.All(panels, p => Assert.False(p.ActiveSelf)); // out of sight however wide the window
        Assert.True(curtain.IsWait());
        // Opening a curtain that is already open must not start an animation.
        curtain.Open();
        Assert.True(curtain.IsWait());
        Assert.False(curtain.IsClose());

        curtain.Close();
        // Closing passes through a waiting phase first, yet IsClose is true from the call on,
        // before any panel has moved. The animation begins with the next frame.
        Assert.Equal(Curtain.Phase.AnimationWait, curtain.CurrentPhase);
        Assert.True(curtain.IsClose());
        rig.Step();
        Assert.Equal(Curtain.Phase.Animation, curtain.CurrentPhase);
        Assert.True(rig.StepUntil(curtain.IsWait, 2f));
        Assert.True(curtain.Filter!.ActiveSelf);
        Assert.All(panels, p => Assert.True(p.ActiveSelf));
        // A repeated close on a closed curtain leaves it at rest.
        curtain.Close();
        Assert.True(curtain.IsWait());

        // On a closed curtain Act starts the opening: it counts as no longer closed at once and
        // comes to rest when the panels have parted.
        curtain.Act();
        Assert.False(curtain.IsClose());
        Assert.False(curtain.IsWait());
        Assert.True(rig.StepUntil(curtain.IsWait, 2f));
        Assert.False(curtain.Filter.ActiveSelf);
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Losing_focus_pauses_the_stage_until_a_three_second_countdown_ends_but_not_after_the_game_over()
    {
        using var rig = new ClimbRig(bot: "skilled");
        Assert.True(rig.StepUntil(() => rig.Data.CurrentFloor == 2, 10f));
        var floor = rig.Floor(3)!;
        rig.World.Input.SetFocus(false);
        rig.Step();
        Assert.True(rig.Data.IsPause);
        Assert.False(floor.Animators[0].Enabled);
        Assert.True(rig.Player.Body!.IsKinematic);
        // Focus returns without a step in between, so the difference measured below is the
        // countdown alone; the extra 0.1 s allows for whole frames. World time runs on during the
        // pause.
        var paused = rig.World.Time.Time;
        rig.World.Input.SetFocus(true);

        Assert.True(rig.StepUntil(() => !rig.Data.IsPause, 4f));
        Assert.InRange(rig.World.Time.Time - paused, 3f, 3.1f);
        Assert.True(floor.Animators[0].Enabled);
        Assert.False(rig.Player.Body.IsKinematic);

        // Without the bot the player stays behind and the wave ends the run.
        rig.StopBot();
        Assert.True(rig.StepUntil(() => rig.World.FindObjectOfType<GamePage>()!.IsGameOver, 10f));
        rig.World.Input.SetFocus(false);
        rig.Step();
        Assert.False(rig.Data.IsPause);
    }

    [Fact]
    public void The_high_score_marker_stands_on_the_first_floor_above_the_old_best_once()
    {
        using var rig = new ClimbRig(bot: "skilled");
        rig.Data.HighScore = 3;
        // Climbs past floor 4, where the marker belongs with an old best of 3, so that a second
        // marker on a later floor would also be found.
        Assert.True(rig.StepUntil(() => rig.Data.CurrentFloor == 6, 20f));
        var markers = rig.World.FindObjectsOfType<Animator>().Where(a => a.Controller?.Name == "HighScore").ToList();
        var marker = Assert.Single(markers);
        Assert.Equal(rig.Floor(4)!.Transform.Position + GamePage.HighScoreOffset, marker.Transform.Position);
    }
}
