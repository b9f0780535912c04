/*
 * Steps a UI rig to follow the fade overlay through uncovering and covering, and its progress bar
 * through filling and resetting. The manager is reached through a static instance, which Setup
 * reads only after building a rig and running one frame. Each test therefore builds its own rig
 * first and disposes it at the end.
 */
using Hopspire.Tests.Ui;

namespace Hopspire.Tests.Flow;

public class FadeMngTests
{
    private static (UiRig Rig, GS_FadeMng Fade) Setup()
    {
        var rig = new UiRig();
        rig.Step();
        return (rig, GS_FadeMng.getInstance!);
    }

    private static string Shown(GS_FadeMng fade) => fade.goProgressText!.GetComponent<Hopspire.Engine.UI.Text>()!.Content;

    [Fact]
    public void The_overlay_starts_covered_and_is_still_only_while_it_moves()
    {
        var (rig, fade) = Setup();
        using var _ = rig;
        Assert.Equal(GS_FadeMng.E_TYPE.OUT, fade.getFadeType());
        // The overlay already covers the screen here, yet no movement is running, so it counts as
        // still.
        Assert.False(fade.isFade());
        fade.startFadeIn();
        Assert.True(fade.isFade());
        rig.Step(UiRig.AnimFrames);
        Assert.False(fade.isFade());
        Assert.False(fade.GameObject.ActiveSelf);
        fade.startFadeOut();
        rig.Step(UiRig.AnimFrames);
        Assert.False(fade.isFade());
        Assert.True(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_bar_reaches_its_target_in_five_frames_and_never_moves_back()
    {
        var (rig, fade) = Setup();
        using var _ = rig;
        fade.drawProgressBar();
        fade.setBarCount(100);
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // One step per reading captures every intermediate value: 100 / 5 gives 20 points a
            // frame.
            rig.Step();
            shown.Add(Shown(fade));
        }

        Assert.Equal(["20%", "40%", "60%", "80%", "100%"], shown);
        Assert.True(fade.isLoadComplete());
        Assert.Equal(1f, fade.goProgressGauge!.Transform.LocalScale.X);

        // The reset takes the bar off 100; without it the lower target of 50 could not be shown to
        // take effect.
        fade.reset();
        fade.drawProgressBar();
        fade.setBarCount(50);
        rig.Step(5);
        fade.setBarCount(30);
        rig.Step(5);
        Assert.Equal(50f, fade.getBarCount());
    }

    [Fact]
    public void Covering_resets_and_hides_the_bar()
    {
        var (rig, fade) = Setup();
        using var _ = rig;
        fade.drawProgressBar();
        fade.setBarCount(60);
        rig.Step(5);
        Assert.Equal("60%", Shown(fade));
        fade.startFadeOut();
        // Read straight after the call, with no step between, so the bar must be cleared and
        // hidden at once.
        Assert.Equal((0f, "0%", false), (fade.getBarCount(), Shown(fade), fade.goProgressBar!.ActiveSelf));
    }
}
