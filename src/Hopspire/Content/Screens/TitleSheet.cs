using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.UI;
using Hopspire.Engine;
using static Hopspire.Content.UI.UiPalette;

namespace Hopspire.Content.Screens;

/// <summary>
/// The sprite sheet "Title": the title screen's own icons (menu, stages, the pointing hand, the big carousel arrows),
/// the check box of the privacy window and the soft fade that hints at more text below a scroll view. Painted at twice
/// the design size, in the look of the sheet "Common".
/// </summary>
public static class TitleSheet
{
    public const string Name = "Title";
    public const string Path = ResourcePaths.Atlases + Name;

    public const string IconMenu = "icon_menu";
    public const string IconStage = "icon_stage";
    public const string IconHand = "icon_hand";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string CheckBox = "check_box";
    public const string ScrollFade = "scroll_fade";

    private const float Outline5 = 5f;

    public static SpriteAtlas Build()
    {
        var packer = new AtlasPacker();
        packer.Add(IconMenu, Menu());
        packer.Add(IconStage, Stage());
        packer.Add(IconHand, Hand());
        packer.Add(ArrowLeft, Arrow(left: true));
        packer.Add(ArrowRight, Arrow(left: false));
        packer.Add(CheckBox, PaintCheckBox(), 30f);
        packer.Add(ScrollFade, PaintScrollFade(), 0f);
        return packer.Build(Name, 1024, CommonSheet.PixelsPerUnit);
    }

    private static Painter Menu()
    {
        var p = new Painter(120, 120, Rgb.Transparent);
        for (var i = 0; i < 3; i++)
        {
            var y = 34f + (i * 26f);
            Sticker.Draw(p, new StrokePath([new(30f, y), new(90f, y)], 14f), i == 1 ? C(Sun) : Rgb.White, Outline5, 3f);
        }

        return p;
    }

    /// <summary>A little tower of three slabs with a flag: the stage picker.</summary>
    private static Painter Stage()
    {
        var p = new Painter(120, 120, Rgb.Transparent);
        Sticker.Draw(p, RoundedRect.FromRect(16f, 84f, 88f, 22f, 8f), C(Mint), Outline5, 4f);
        Sticker.Draw(p, RoundedRect.FromRect(28f, 60f, 64f, 20f, 8f), C(Sky), Outline5, 0f);
        Sticker.Draw(p, RoundedRect.FromRect(40f, 37f, 40f, 19f, 8f), C(Coral), Outline5, 0f);
        p.Fill(new StrokePath([new(60f, 36f), new(60f, 10f)], 5f), Rgb.Navy);
        Sticker.Draw(p, new Polygon([new(62f, 10f), new(86f, 17f), new(62f, 25f)]), C(Sun), 3f);
        return p;
    }

    /// <summary>A chubby white hand pointing down with its index finger, tap marks around the fingertip.</summary>
    private static Painter Hand()
    {
        var p = new Painter(150, 180, Rgb.Transparent);
        var finger = new StrokePath([new(56f, 74f), new(56f, 136f)], 30f);
        var palm = RoundedRect.FromRect(40f, 16f, 80f, 78f, 30f);
        var thumb = new StrokePath([new(44f, 60f), new(26f, 88f)], 24f);
        var curls = new StrokePath([new(84f, 80f), new(100f, 76f), new(112f, 64f)], 26f);
        var ink = Rgb.WithAlpha(Rgb.Navy, 70);
        var shadow = new Vector2(0f, 5f);
        p.Shadow(new Grown<RoundedRect>(palm, Outline5), shadow, 6f, ink);
        p.Shadow(new Grown<StrokePath>(finger, Outline5), shadow, 6f, ink);
        // Every outline before any fill, so the parts merge into one hand.
        p.Fill(new Grown<RoundedRect>(palm, Outline5), Rgb.Navy);
        p.Fill(new Grown<StrokePath>(finger, Outline5), Rgb.Navy);
        p.Fill(new Grown<StrokePath>(thumb, Outline5), Rgb.Navy);
        p.Fill(new Grown<StrokePath>(curls, Outline5), Rgb.Navy);

        var skin = Brush.Linear(new Vector2(0f, 16f), Rgb.White, new Vector2(0f, 160f), Rgb.Hex("#FFE6DA"));
        p.Fill(palm, skin);
        p.Fill(curls, skin);
        p.Fill(thumb, skin);
        p.Fill(finger, skin);
        p.Fill(new StrokePath([new(88f, 70f), new(92f, 84f)], 3.5f), Rgb.WithAlpha(Rgb.Navy, 110));
        p.Fill(new StrokePath([new(102f, 60f), new(108f, 74f)], 3.5f), Rgb.WithAlpha(Rgb.Navy, 110));
        p.Fill(RoundedRect.FromRect(48f, 130f, 16f, 14f, 6f), Rgb.Hex("#FFC9D6"));
        // Tap marks: three short strokes fanning out below the fingertip.
        foreach (var (from, to) in (ReadOnlySpan<(Vector2, Vector2)>)[(new(30f, 150f), new(20f, 160f)), (new(56f, 162f), new(56f, 175f)), (new(82f, 150f), new(92f, 160f))])
        {
            Sticker.Draw(p, new StrokePath([from, to], 7f), C(Sun), 3f);
        }

        return p;
    }

    /// <summary>A round sun-yellow button with a white chevron: big enough to find with a thumb.</summary>
    private static Painter Arrow(bool left)
    {
        var p = new Painter(150, 150, Rgb.Transparent);
        var c = new Vector2(75f, 71f);
        Sticker.Draw(p, new Circle(c, 60f), Darker(Sun, 0.25f), Outline5, 6f);
        p.Fill(new Circle(c + new Vector2(0f, -5f), 55f), Brush.Linear(new Vector2(0f, 16f), Lighter(Sun, 0.4f), new Vector2(0f, 120f), C(Sun)));
        p.Fill(new Ellipse(c + new Vector2(-18f, -34f), new Vector2(20f, 9f), -20f), Rgb.WithAlpha(Rgb.White, 150));
        var s = left ? -1f : 1f;
        var chevron = new StrokePath([c + new Vector2(-10f * s, -28f), c + new Vector2(16f * s, -4f), c + new Vector2(-10f * s, 20f)], 20f);
        p.Fill(new Grown<StrokePath>(chevron, 4f), Rgb.Navy);
        p.Fill(chevron, Rgb.White);
        return p;
    }

    private static Painter PaintCheckBox()
    {
        var p = new Painter(96, 96, Rgb.Transparent);
        Sticker.Draw(p, RoundedRect.FromRect(12f, 10f, 72f, 72f, 18f), Rgb.White, Outline5, 4f);
        p.Fill(RoundedRect.FromRect(18f, 16f, 60f, 60f, 13f), Brush.Linear(new Vector2(0f, 16f), C(Paper), new Vector2(0f, 76f), Rgb.White));
        return p;
    }

    /// <summary>White fading out towards the top, laid over the bottom edge of a scroll view.</summary>
    private static Painter PaintScrollFade()
    {
        var p = new Painter(8, 64, Rgb.Transparent);
        p.Fill(Brush.Linear(new Vector2(0f, 0f), Rgb.WithAlpha(Rgb.White, 0), new Vector2(0f, 64f), Rgb.White));
        return p;
    }
}
