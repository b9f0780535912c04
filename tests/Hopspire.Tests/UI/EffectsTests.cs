/*
 * Exercises the tap stars, object shake, text reveal, colour gradient and asset package store on a
 * headless UiRig that each test builds and disposes. Time moves by rig.Step, one game frame per
 * call unless a count is given, so animations are checked by counting frames. The tap tests need
 * the overlays that the rig creates by default; the others switch them off. Effects are judged by
 * what they leave in the scene: child transforms, a local position, or the triangle stream of a
 * rebuilt mesh.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.UI;

namespace Hopspire.Tests.UI;

public class EffectsTests
{
    /// <summary>
    /// Reads the scene rather than asking TouchEffect. Stars that have run out stay as inactive
    /// children, so the ActiveInHierarchy filter is what makes the count mean stars on show; the
    /// list follows child order.
    /// </summary>
    private static List<Vector2> Stars(UiRig rig) =>
        rig.World.Find<TouchEffect>()!.CommonCanvas!.Transform.Children.Where(c => c.GameObject.Name == "TapStar" && c.GameObject.ActiveInHierarchy)
            .Select(c => ((RectTransform)c).AnchoredPosition).ToList();

    [Fact]
    public void Touches_place_stars_in_canvas_units_from_the_centre_and_stop_when_disabled()
    {
        using var rig = new UiRig();
        // Twice the 640 × 1136 design size, so one canvas unit covers two pixels. Pixel (640,
        // 1136) is the centre and gives (0, 0); pixel (0, 0) lies (-640, -1136) from it and gives
        // (-320, -568).
        rig.World.Screen.SetSize(1280, 2272);
        rig.Step(2);
        var touch = rig.World.Find<TouchEffect>()!;
        foreach (var at in new[] { new Vector2(640f, 1136f), Vector2.Zero })
        {
            rig.World.Input.MovePointer(at);
            rig.Step();
            touch.PlayEffect();
        }

        Assert.Equal([Vector2.Zero, new Vector2(-320f, -568f)], Stars(rig));
        // Disabling refuses new stars but leaves the two on show to play out: the count is still 2
        // after another PlayEffect, and 0 once 70 frames have passed.
        touch.SetEnable(false);
        touch.PlayEffect();
        Assert.Equal(2, Stars(rig).Count);
        rig.Step(70);
        Assert.Empty(Stars(rig));
    }

    [Fact]
    public void Rapid_taps_reuse_the_oldest_star_and_allocate_nothing()
    {
        using var rig = new UiRig();
        rig.Step(2);
        var touch = rig.World.Find<TouchEffect>()!;
        var canvas = touch.CommonCanvas!.Transform;
        var made = canvas.Children.Count;
        void Taps()
        {
            // There are twice as many taps as stars, so the later taps have to take over stars
            // used earlier.
            for (var i = 0; i < TouchEffect.StarCount * 2; i++)
            {
                rig.World.Input.MovePointer(new Vector2(i * 10f, 0f));
                touch.PlayEffect();
                rig.Step();
            }
        }

        Taps(); // each star's mesh is sized on its first burst
        // The counter is per thread and the Stars query allocates too, so that query has to wait
        // until the difference has been taken.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Taps();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(made, canvas.Children.Count);
        Assert.Equal(TouchEffect.StarCount, Stars(rig).Count);
    }

    [Fact]
    public void A_timed_shake_fades_and_ends_exactly_at_rest()
    {
        using var rig = new UiRig(overlays: false);
        var go = new GameObject(rig.World, "Cam");
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var shake = go.AddComponent<ShakeObject>();
        // The rig runs 60 frames a second, so 0.5 seconds matches the 30 frames of the loop below.
        shake.Setup(0.5f, 10f, ShakeObject.ShakeType.All);
        shake.Shake();
        var late = 0f;
        for (var i = 0; i < 30; i++)
        {
            rig.Step();
            // Samples just the second half of the shake, where the offset may be at most 5, half
            // of the 10 given to Setup.
            if (i >= 15)
            {
                late = MathF.Max(late, Vector3.Distance(go.Transform.LocalPosition, new Vector3(1f, 2f, 3f)));
            }
        }

        Assert.InRange(late, 0f, 5f);
        // Two more frames carry the shake past its end. The position is then compared without
        // tolerance, so any leftover offset fails.
        rig.Step(2);
        Assert.False(shake.IsShake());
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_text_reveal_takes_two_rebuilds_per_character_and_then_shows_the_whole_text()
    {
        using var rig = new UiRig(overlays: false);
        var rt = rig.Element("Text", Vector2.Zero, new Vector2(300f, 60f));
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = "AB";
        var effect = rt.GameObject.AddComponent<TextRevealEffect>();
        effect.Init();
        // Each rebuild appends the character being revealed: A at 128, A at 255, B at 128, B at 255, then the whole text.
        var revealed = new List<(int Count, byte Alpha)>();
        for (var i = 0; i < 5; i++)
        {
            rig.Step();
            var stream = new List<UIVertex>();
            text.Mesh.GetTriangleStream(stream);
            // The last vertex belongs to the character appended last, so its alpha shows how far
            // that character has come.
            revealed.Add((stream.Count, stream[^1].Color.A));
        }

        // A glyph is two triangles, 6 vertices. The count grows by 6 per rebuild up to 24, then
        // falls to 12, the two glyphs of "AB" drawn once.
        Assert.Equal([(6, (byte)128), (12, (byte)255), (18, (byte)128), (24, (byte)255), (12, (byte)255)], revealed);
        Assert.True(effect.IsEnd());
    }

    [Fact]
    public void A_vertical_gradient_runs_from_the_top_colour_to_the_bottom_one_and_keeps_alpha()
    {
        using var rig = new UiRig(overlays: false);
        var rt = rig.Element("Bar", Vector2.Zero, new Vector2(40f, 100f));
        var image = rt.GameObject.AddComponent<Image>();
        // Half alpha is 127.5 of 255 and is stored as 128, which must survive the recolouring.
        image.Color = Color.White.WithAlpha(0.5f);
        var gradient = rt.GameObject.AddComponent<GradientColorEffect>();
        gradient.SetGradientDirection(GradientColorEffect.Direction.Vertical);
        gradient.SetGradationColor(Color.White, Color.Black);
        rig.Step();
        var stream = new List<UIVertex>();
        image.Mesh.GetTriangleStream(stream);

        // The bar is centred on its pivot and 100 high, so the sign of Y separates the top edge
        // from the bottom one.
        Assert.All(stream.Where(v => v.Position.Y > 0f), v => Assert.Equal(255, v.Color.R));
        Assert.All(stream.Where(v => v.Position.Y < 0f), v => Assert.Equal(0, v.Color.R));
        Assert.All(stream, v => Assert.Equal(128, v.Color.A));
    }

    [Fact]
    public void Asset_packages_keep_their_level_and_are_released_by_level()
    {
        using var rig = new UiRig(overlays: false);
        var mng = rig.World.Get<AssetBundleManager>();
        mng.Init();
        var first = new AssetBundle("a", []);
        var second = new AssetBundle("b", []);
        mng.Add("pkg", first, AssetBundleManager.LoadType.Common);
        // Adding under a name already in use swaps the bundle. The plain unload below still leaves
        // the entry in place; it goes when the last argument is true, and the bundle itself is
        // then unloaded.
        mng.Add("pkg", second, AssetBundleManager.LoadType.Game);
        Assert.Same(second, mng.GetAssetBundle("pkg"));
        mng.Unload("pkg", false, false);
        Assert.True(mng.IsAssetBundle("pkg"));
        mng.Unload("pkg", false, true);
        Assert.False(mng.IsAssetBundle("pkg"));
        Assert.True(second.IsUnloaded);

        mng.Add("sys", new AssetBundle("s", []), AssetBundleManager.LoadType.System);
        mng.Add("common", new AssetBundle("c", []), AssetBundleManager.LoadType.Common);
        mng.Add("game", new AssetBundle("g", []), AssetBundleManager.LoadType.Game);
        // Unloading at Common takes the Common and Game entries and spares System, which stays
        // until Remove.
        mng.UnloadAll(AssetBundleManager.LoadType.Common, false);
        Assert.Equal([true, false, false], new[] { "sys", "common", "game" }.Select(mng.IsAssetBundle));
        mng.Remove();
        Assert.False(mng.IsAssetBundle("sys"));
    }
}
