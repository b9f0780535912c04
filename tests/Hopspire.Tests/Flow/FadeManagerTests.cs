/*
 * Drives the fade overlay and its progress bar frame by frame through a UI rig. Setup steps once
 * and then looks the manager up in the rig's world. Each test starts a fade or sets a bar target,
 * steps the rig, and reads the state or the shown text back.
 */
using Hopspire.Assets;
using Hopspire.Flow;
using Hopspire.Tests.UI;

namespace Hopspire.Tests.Flow;

public class FadeManagerTests
{
    private static (UiRig Rig, FadeManager Fade) Setup()
    {
        var rig = new UiRig();
        rig.Step();
        return (rig, rig.World.Find<FadeManager>()!);
    }

    private static string Shown(FadeManager fade) => fade.ProgressText!.GetComponent<Hopspire.Engine.UI.Text>()!.Content;

    [Fact]
    public void The_overlay_starts_covered_and_is_still_only_while_it_moves()
    {
        var (rig, fade) = Setup();
        using var _ = rig;
        Assert.Equal(FadeManager.FadeDirection.Out, fade.GetFadeType());
        Assert.False(fade.IsFade());
        fade.StartFadeIn();
        Assert.True(fade.IsFade());
        rig.Step(UiRig.AnimationFrames);
        Assert.False(fade.IsFade());
        // A finished fade-in switches the overlay object off; the fade-out below has to switch it
        // on again.
        Assert.False(fade.GameObject.ActiveSelf);
        fade.StartFadeOut();
        rig.Step(UiRig.AnimationFrames);
        Assert.False(fade.IsFade());
        Assert.True(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_bar_reaches_its_target_in_five_frames_and_never_moves_back()
    {
        var (rig, fade) = Setup();
        using var _ = rig;
        fade.DrawProgressBar();
        fade.SetBarCount(100);
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            rig.Step();
            shown.Add(Shown(fade));
        }

        // A target of 100 spread over five frames moves the bar 20 points a frame.
        Assert.Equal(["20%", "40%", "60%", "80%", "100%"], shown);
        Assert.True(fade.IsLoadComplete());
        Assert.Equal(1f, fade.ProgressGauge!.Transform.LocalScale.X);

        fade.Reset();
        fade.DrawProgressBar();
        fade.SetBarCount(50);
        rig.Step(5);
        // A target below the current 50 is ignored, so the bar stays where it is.
        fade.SetBarCount(30);
        rig.Step(5);
        Assert.Equal(50f, fade.GetBarCount());
    }

    [Fact]
    public void Covering_resets_and_hides_the_bar()
    {
        var (rig, fade) = Setup();
        using var _ = rig;
        fade.DrawProgressBar();
        fade.SetBarCount(60);
        rig.Step(5);
        Assert.Equal("60%", Shown(fade));
        fade.StartFadeOut();
        // No frame runs after StartFadeOut, so the count, text and visibility must all change
        // within the call itself.
        Assert.Equal((0f, "0%", false), (fade.GetBarCount(), Shown(fade), fade.ProgressBar!.ActiveSelf));
    }
}
