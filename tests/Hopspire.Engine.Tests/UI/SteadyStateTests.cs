/*
 * Guards two properties of the UI over many frames: an unchanged screen costs no rebuild and no
 * managed allocation, and particle bursts are repeatable. BuildScreen assembles a screen that
 * mixes text, outline, button, mask, scroll view and automatic layout, so that the steady state
 * test covers these together. That test compares the version of the canvas draw list, which goes
 * up when the list is rebuilt. The particle test runs whole worlds from a seed and compares vertex
 * positions.
 */
using System.Numerics;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Engine.Tests.UI;

public sealed class SteadyStateTests
{
    private static (Canvas Canvas, Text Text) BuildScreen(TestWorld t)
    {
        // Real installed fonts are used here, and they are set before any text is created.
        t.World.UI.Fonts = new FontLibrary(NullLogger.Instance, FontSources.Discover(NullLogger.Instance));
        var canvas = UiKit.Overlay(t);
        canvas.GameObject.AddComponent<CanvasScaler>();
        var window = UiKit.ImageBox("Win_Common1Button", canvas.Transform, 0, 0, 500, 450);
        window.GameObject.AddComponent<CanvasGroup>();
        var title = UiKit.Box("Title", window.Transform, 0, 180, 400, 60).GameObject.AddComponent<Text>();
        title.Content = "<b>エラー</b> error";
        title.GameObject.AddComponent<Outline>();
        var button = UiKit.ImageBox("Button", window.Transform, 0, -160, 200, 80);
        button.GameObject.AddComponent<Button>().TargetGraphic = button;
        for (var i = 0; i < 40; i++)
        {
            UiKit.ImageBox("digit", canvas.Transform, -300 + (i * 15), 500, 14, 20);
        }

        var viewport = UiKit.ImageBox("Viewport", canvas.Transform, 0, -350, 300, 200);
        viewport.GameObject.AddComponent<RectMask2D>();
        // The height starts at 0 and is left to the size fitter, which takes it from the wrapped
        // text through the layout group.
        var content = UiKit.Rect("Content", viewport.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(300, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var body = UiKit.Box("Text", content, 0, 0, 300, 10).GameObject.AddComponent<Text>();
        body.Content = "スクロールする長い文章です。Scrolling text that wraps over several lines in the view.";
        viewport.GameObject.AddComponent<ScrollRect>().Content = content;
        return (canvas, body);
    }

    [Fact]
    public void A_static_screen_rebuilds_nothing_and_allocates_nothing_per_frame()
    {
        using var t = new TestWorld();
        var (canvas, body) = BuildScreen(t);
        t.World.Input.MovePointer(UiKit.Screen(0, -160));
        // These frames let first-time work such as layout, glyphs and warm-up allocations finish
        // before the baseline is taken.
        t.Step(30);
        var version = canvas.DrawList.Version;
        Assert.True(canvas.DrawList.VertexCount > 0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(100);
        // Read before the asserts, so that nothing they allocate is counted. The counter covers
        // the current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, canvas.DrawList.Version);

        body.Color = new Color(1, 0, 0);
        t.Step();
        // One colour change must cost exactly one rebuild, and the idle frames after it none.
        Assert.Equal(version + 1, canvas.DrawList.Version);
        t.Step(3);
        Assert.Equal(version + 1, canvas.DrawList.Version);
    }

    [Fact]
    public void Particle_bursts_repeat_exactly_for_a_seed_and_die_out()
    {
        float[] Run(ulong seed)
        {
            using var t = new TestWorld(seed);
            var canvas = UiKit.Overlay(t);
            var star = UiKit.Box("TapStar", canvas.Transform, 0, 0, 10, 10).GameObject.AddComponent<UIParticleSystem>();
            star.BurstCount = 8;
            star.Lifetime = new Vector2(0.3f, 0.5f);
            star.Play();
            t.Step(10);
            // Ten frames end before the shortest life of 0.3 s, so the whole burst is alive; after
            // thirty more even the longest life of 0.5 s is over.
            Assert.Equal(8, star.ParticleCount);
            // The positions are copied out because the world is disposed when Run returns.
            var xs = new float[star.Mesh.CurrentVertCount];
            for (var i = 0; i < xs.Length; i++)
            {
                xs[i] = star.Mesh.GetVertex(i).Position.X;
            }

            t.Step(30);
            Assert.Equal(0, star.ParticleCount);
            Assert.False(star.IsPlaying);
            return xs;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }
}
