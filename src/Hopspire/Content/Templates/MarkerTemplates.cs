/*
 * Registers two builders for the high-score marker, which differ in caption, root name, font and
 * font size and share one Build method. Build lays out a world-space canvas with the helpers of
 * PickupTemplates and the sprites of LabelArt, then adds an animator that pops the banner in and
 * lets it sway. The clips find their targets by child name, so the names given while building must
 * match the curve paths.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;

namespace Hopspire.Content.Templates;

/// <summary>
/// The high-score markers "Graphics/Stage/HighScore/HighScoreCanvas" (Japanese) and "…_en": a crowned ribbon that
/// pops up beside the floor where the old best was beaten and then floats gently.
/// </summary>
public static class MarkerTemplates
{
    public static void Register(ResourceRegistry resources)
    {
        resources.Register(ResourcePaths.HighScoreMarker, world => Build(world, "ハイスコア！", japanese: true));
        resources.Register(ResourcePaths.HighScoreMarkerEnglish, world => Build(world, "HIGH SCORE!", japanese: false));
    }

    private static GameObject Build(World world, string caption, bool japanese)
    {
        var art = world.GetOrCreate<LabelArt>();
        var root = PickupTemplates.WorldCanvas(world, japanese ? "HighScoreCanvas" : "HighScoreCanvas_en", new Vector2(240f, 140f));
        // The banner carries the animation in place of the root, whose own scale of 0.01 sizes the
        // canvas in the world; a pop to scale 1 on the root would overwrite that.
        var banner = PickupTemplates.Box(root.Transform, "Banner", Vector2.Zero, new Vector2(240f, 140f));
        // 240 by 90 keeps the proportions of the 256 by 96 texture, so the ribbon is not
        // distorted.
        PickupTemplates.Picture(banner, "Ribbon", art.Ribbon, new Vector2(0f, -12f), new Vector2(240f, 90f));
        PickupTemplates.Picture(banner, "Crown", art.Crown, new Vector2(0f, 46f), new Vector2(58f, 44f));

        var text = PickupTemplates.Box(banner, "Text", new Vector2(0f, -8f), new Vector2(200f, 56f)).GameObject.AddComponent<Text>();
        text.Font = japanese ? world.UI.Fonts.Japanese : world.UI.Fonts.Latin;
        text.FontSize = japanese ? 30f : 25f;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.Content = caption;
        text.RaycastTarget = false;
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = Color.FromHex("#2B2F55");
        outline.EffectDistance = new Vector2(2f, -2f);

        var pop = new AnimationClip("HighScore/Pop", 0.4f)
            .Curve("Banner", AnimProperty.LocalScaleX, Ease.Back, (0f, 0.2f), (0.4f, 1f))
            .Curve("Banner", AnimProperty.LocalScaleY, Ease.Back, (0f, 0.2f), (0.4f, 1f));
        // Starts with no tilt and the crown at scale 1, and its last keys equal its first, so the
        // loop closes without a jump. The tilt peaks at 3 degrees at 0.5 s and -3 at 1.5 s.
        var bob = new AnimationClip("HighScore/Bob", 2f, loop: true)
            .Curve("Banner", AnimProperty.LocalEulerZ, Ease.InOut, (0f, 0f), (0.5f, 3f), (1.5f, -3f), (2f, 0f))
            .Curve("Banner/Crown", AnimProperty.LocalScaleX, Ease.InOut, (0f, 1f), (1f, 1.1f), (2f, 1f))
            .Curve("Banner/Crown", AnimProperty.LocalScaleY, Ease.InOut, (0f, 1f), (1f, 1.1f), (2f, 1f));
        // Exit time 1 means the end of the clip: Pop runs its 0.4 s once, then Bob takes over, and
        // no transition leads back.
        root.AddComponent<Animator>().Controller = new AnimatorController.Builder("HighScore")
            .State("Pop", pop)
            .State("Bob", bob)
            .Transition("Pop", "Bob").ExitTime(1f)
            .Build();
        return root;
    }
}
