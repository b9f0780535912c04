using Hopspire.Content.Scenes;
using Hopspire.Engine;

namespace Hopspire.Tests.Flow;

public class SplashTests
{
    /// <summary>The boot goes to the real splash; <paramref name="extraLogos"/> more logos are put after the maker's.</summary>
    private static FlowRig Start(int extraLogos)
    {
        var rig = new FlowRig(GameMain.E_SCENE.SPLASH);
        rig.World.Scenes.Register(GameMain.sSceneName[(int)GameMain.E_SCENE.SPLASH], _ =>
        {
            FlowScenes.BuildSplash(rig.World);
            var splash = rig.World.FindObjectOfType<Splash>()!;
            var layout = rig.World.Find("UI_Canvas/Layout")!;
            for (var i = 0; i < extraLogos; i++)
            {
                splash.listSplashImage.Add(new GameObject("Logo_" + i, layout.Transform, rect: true));
            }
        });
        return rig;
    }

    [Fact]
    public void Every_logo_is_shown_in_turn_and_the_own_cover_opens_again_after_each_hand_over()
    {
        using var rig = Start(extraLogos: 2);
        rig.Step(3);
        var splash = rig.World.FindObjectOfType<Splash>()!;
        var cover = splash.goFade!;
        var shown = new List<int>();
        for (var frame = 0; frame < 1200 && rig.Scene is null; frame++)
        {
            rig.Step();
            if (splash.IsDestroyed || splash.ePhase != Splash.E_PHASE.PLAY || cover.Color.A > 0f)
            {
                continue;
            }

            var visible = splash.listSplashImage.FindIndex(l => l.ActiveSelf);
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
        var splash = rig.World.FindObjectOfType<Splash>()!;
        var fade = GS_FadeMng.getInstance!;
        var start = rig.World.Time.Time;
        while (splash.ePhase != Splash.E_PHASE.NONE)
        {
            rig.Step();
            rig.Back();
        }

        var overlay = fade.GetComponent<CP_DrawStyle>()!.fAnimTime;
        Assert.InRange(rig.World.Time.Time - start, Splash.TIME_SPLASH_DRAW + (2 * overlay), Splash.TIME_SPLASH_DRAW + (2 * overlay) + 0.25f);
        Assert.Equal(GameMain.E_SCENE.MAIN, rig.Main.nSceneNum);
    }

    [Fact]
    public void A_tap_moves_on_from_a_logo_at_once_and_also_while_the_overlay_still_uncovers()
    {
        using var rig = Start(extraLogos: 1);
        rig.Step(3);
        var splash = rig.World.FindObjectOfType<Splash>()!;
        Assert.Equal(Splash.E_PHASE.FADE_IN, splash.ePhase);
        splash.onClick(null);
        Assert.Equal(Splash.E_PHASE.FADE_OUT_NEXT, splash.ePhase);
        Assert.Equal(1, splash.nLogoIdx);

        while (splash.ePhase != Splash.E_PHASE.PLAY)
        {
            rig.Step();
        }

        var centre = new System.Numerics.Vector2(320f, 568f);
        rig.World.Input.SetPointer(centre, true);
        rig.Step();
        rig.World.Input.SetPointer(centre, false);
        rig.Step();
        Assert.Equal(Splash.E_PHASE.FADE_OUT, splash.ePhase);
        Assert.True(rig.World.Time.Time < 4f);
    }
}
