/*
 * Plays one clip through an Animator and checks that it reaches the UI components and that the
 * canvas redraws. The clip runs for a second with linear curves, so about half way each value
 * should be near the middle of its range.
 */
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class UIAnimationTests
{
    [Fact]
    public void An_animator_drives_anchored_position_colour_group_alpha_and_fill_and_the_canvas_redraws()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var page = UiKit.Box("Page", canvas.Transform, 0, 0, 100, 100);
        var group = page.GameObject.AddComponent<CanvasGroup>();
        var image = UiKit.ImageBox("CountAnim", page, 0, 0, 50, 50);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var clip = new AnimationClip("pop", 1f)
            .Curve("CountAnim", UIAnimProperty.AnchoredPositionY, Ease.Linear, (0f, 0f), (1f, 100f))
            .Curve("CountAnim", UIAnimProperty.ColorA, Ease.Linear, (0f, 1f), (1f, 0f))
            .Curve("CountAnim", UIAnimProperty.FillAmount, Ease.Linear, (0f, 0f), (1f, 1f))
            .Curve(string.Empty, UIAnimProperty.GroupAlpha, Ease.Linear, (0f, 1f), (1f, 0.5f));
        // The animator sits on the page, so the three image curves find their target by child name
        // while the alpha curve acts on the page's own group.
        var animator = page.GameObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController.Builder("Page").State("Pop", clip).Build();
        t.Step(31);

        Assert.InRange(image.RectTransform.AnchoredPosition.Y, 45f, 55f);
        Assert.InRange(image.Color.A, 0.45f, 0.55f);
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        // Alpha runs from 1 to 0.5, so half way is 0.75.
        Assert.InRange(group.Alpha, 0.72f, 0.78f);
        var version = canvas.DrawList.Version;
        t.Step();
        // The clip is still running, so one more frame must change the drawing again.
        Assert.True(canvas.DrawList.Version > version);
    }
}
