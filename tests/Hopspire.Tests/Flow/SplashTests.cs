/*
 * Steps the splash scene frame by frame and checks the order of its logos, how long it lasts
 * untouched and what a tap does. Start registers a builder for the splash scene that appends the
 * wanted number of extra logos, so each test chooses its own count. The tests step three frames
 * before they look up SplashScene, then follow CurrentPhase, LogoIndex and the cover from outside.
 */
using Hopspire.Assets;
using Hopspire.Content.Scenes;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.UI;

namespace Hopspire.Tests.Flow;

public class SplashTests
{
    /// <summary>The boot goes to the real splash; <paramref name="extraLogos"/> more logos are put after the maker's.</summary>
    private static FlowRig Start(int extraLogos)
    {
        var rig = new FlowRig(GameMain.SceneId.Splash);
        rig.World.Scenes.Register(GameMain.SceneName[(int)GameMain.SceneId.Splash], _ =>
        {
            FlowScenes.BuildSplash(rig.World);
            var splash = rig.World.FindObjectOfType<SplashScene>()!;
            var layout = rig.World.Find("UI_Canvas/Layout")!;
            for (var i = 0; i < extraLogos; i++)
            {
                // Appended behind the logo BuildSplash made, so the indexes go on from it: two
                // extras give 0, 1, 2.
                splash.SplashImages.Add(new GameObject("Logo_" + i, layout.Transform, rect: true));
            }
        });
        return rig;
    }

    [Fact]
    public void Every_logo_is_shown_in_turn_and_the_own_cover_opens_again_after_each_hand_over()
    {
        using var rig = Start(extraLogos: 2);
        rig.Step(3);
        var splash = rig.World.FindObjectOfType<SplashScene>()!;
        var cover = splash.FadeObject!;
        var shown = new List<int>();
        for (var frame = 0; frame < 1200 && rig.Scene is null; frame++)
        {
            rig.Step();
            // Counts only frames in which a logo plays under a fully open cover. If the cover
            // stayed shut after a hand-over, that logo would be missing from the list.
            if (splash.IsDestroyed || splash.CurrentPhase != SplashScene.Phase.Play || cover.Color.A > 0f)
            {
                continue;
            }

            var visible = splash.SplashImages.FindIndex(l => l.ActiveSelf);
            // A logo stays up for many frames, so its index is noted only when it changes.
            if (shown.Count == 0 || shown[^1] != visible)
            {
                shown.Add(visible);
            }
        }

        Assert.Equal([0, 1, 2], shown);
        Assert.NotNull(rig.Scene);
    }

    [Fact]
    public void One_logo_without_a_tap_asks_for_the_main_scene_after_two_seconds_and_both_overlay_moves()
    {
        using var rig = Start(extraLogos: 0);
        rig.Step(3);
        var splash = rig.World.FindObjectOfType<SplashScene>()!;
        var fade = rig.World.Find<FadeManager>()!;
        var start = rig.World.Time.Time;
        while (splash.CurrentPhase != SplashScene.Phase.None)
        {
            rig.Step();
            // Back is called on every pass and the expected time makes no allowance for it, so it
            // must not shorten the splash.
            rig.Back();
        }

        var overlay = fade.GetComponent<DrawStyle>()!.AnimationTime;
        // One logo's draw time plus two overlay animations is the least allowed; 0.25 s is left
        // above it for whole frames.
        Assert.InRange(rig.World.Time.Time - start, SplashScene.TimeSplashDraw + (2 * overlay), SplashScene.TimeSplashDraw + (2 * overlay) + 0.25f);
        Assert.Equal(GameMain.SceneId.Main, rig.Main.SceneNumber);
    }

    [Fact]
    public void A_tap_moves_on_from_a_logo_at_once_and_also_while_the_overlay_still_uncovers()
    {
        using var rig = Start(extraLogos: 1);
        rig.Step(3);
        var splash = rig.World.FindObjectOfType<SplashScene>()!;
        Assert.Equal(SplashScene.Phase.FadeIn, splash.CurrentPhase);
        splash.OnClick(null);
        Assert.Equal(SplashScene.Phase.FadeOutNext, splash.CurrentPhase);
        Assert.Equal(1, splash.LogoIndex);

        while (splash.CurrentPhase != SplashScene.Phase.Play)
        {
            rig.Step();
        }

        var centre = new System.Numerics.Vector2(320f, 568f);
        rig.World.Input.SetPointer(centre, true);
        rig.Step();
        rig.World.Input.SetPointer(centre, false);
        rig.Step();
        // The second logo is the last, so this tap leads to FadeOut and not to FadeOutNext.
        Assert.Equal(SplashScene.Phase.FadeOut, splash.CurrentPhase);
        Assert.True(rig.World.Time.Time < 4f);
    }
}
