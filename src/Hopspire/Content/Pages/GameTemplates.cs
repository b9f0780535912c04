/*
 * Builds the in-game page as an object tree in code, once for each language. Register stores a
 * factory per page name; when it runs, Page loads the shared sprite sheets, creates the root with
 * its GamePage component and lets one helper each add the floor counter, the skip button and the
 * pause overlay. Number displays get a SpriteNumber but no value here, and the two animators only
 * wait for their triggers, so the running game has to drive both.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Stage;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Pages;

/// <summary>
/// The game pages "Game" and "Game_en": the screen-wide tap area, the floor counter at the top with its pop, the
/// "+10" of a skip and the skip room beneath it, the skip button of the stage, and the pause countdown in its bubble.
/// </summary>
public static class GameTemplates
{
    /// <summary>The floor counter's digits are shown at this many times their glyph size.</summary>
    private const float FloorScale = 1.9f;

    /// <summary>
    /// Name serves as both the resource path's last part and the root object's name. UnitAfter
    /// chooses the caption's whole layout, not just its side: anchor, pivot, font size and
    /// alignment.
    /// </summary>
    private sealed record Texts(string Name, string Floor, bool UnitAfter, string Skip, string Pause);

    private static readonly Texts[] Languages =
    [
        new(PageNames.Game, "階", true, "スキップ", "一時停止"),
        new(PageNames.GameEnglish, "FLOOR", false, "SKIP", "PAUSE"),
    ];

    public static void Register(World world)
    {
        foreach (var texts in Languages)
        {
            var t = texts;
            // The factory closes over this language's texts and builds the tree only when called,
            // so the sheets it loads need to be registered by then, not yet at this point.
            world.Resources.Register(ResourcePaths.Pages + t.Name, w => Page(w, t));
        }
    }

    private static GameObject Page(World world, Texts t)
    {
        var common = UiContent.Common(world);
        var sheet = world.Resources.Load<SpriteAtlas>(ScreenSheet.Path)!;
        var font = world.UI.Fonts.Japanese;
        var root = GameObject.CreateTemplate(world, t.Name, rect: true);
        root.RectTransform!.Stretch();
        var game = root.AddComponent<GamePage>();
        // Stage 1's sprite is added once more at index 0, so that the list can be indexed by the
        // stage number itself: stage 2 is at index 2.
        game.SpriteSkipButtons.Add(sheet.GetSprite(ScreenSheet.SkipButton(1))!);
        for (var stage = 1; stage <= StagePalette.Count; stage++)
        {
            game.SpriteSkipButtons.Add(sheet.GetSprite(ScreenSheet.SkipButton(stage))!);
        }

        var uis = Stretch("UIs", root.Transform);

        var screen = Stretch("Btn_Screen", uis);
        // Fully transparent but still a raycast target, so it catches taps without being seen. It
        // is created before the counter and the skip button, which puts it behind them.
        Picture(screen, null, Color.White.WithAlpha(0f), raycast: true);
        screen.GameObject.AddComponent<EventTrigger>();

        FloorCounter(uis, font, t, common);
        SkipButton(uis, font, t, sheet);
        Pause(uis, font, t, sheet);
        return root;
    }

    private static void FloorCounter(RectTransform uis, Engine.Fonts.Font font, Texts t, SpriteAtlas common)
    {
        // Everything parented to this node inherits its 1.9 scale, positions included. The
        // shortcut icon at -42 therefore shows about 80 below the centre, and a child scaled 0.34
        // shows at about 0.65.
        var floor = Node("Txt_Floor", uis, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0f, -215f), new Vector2(10f, 60f));
        floor.LocalScale = new Vector3(FloorScale, FloorScale, 1f);
        floor.GameObject.AddComponent<SpriteNumber>();
        FadeStyle(floor.GameObject, 0.3f);
        // The keys are absolute scales, not factors on the current one, so they must include
        // FloorScale: 1.9 rises to 2.28 at 0.1 s and is back at 1.9 at 0.28 s. Plain 1 would
        // shrink the counter for good.
        var pop = new AnimationClip("Game/FloorPop", 0.28f)
            .Curve(string.Empty, AnimProperty.LocalScaleX, Ease.Out, (0f, FloorScale), (0.1f, FloorScale * 1.2f), (0.28f, FloorScale))
            .Curve(string.Empty, AnimProperty.LocalScaleY, Ease.Out, (0f, FloorScale), (0.1f, FloorScale * 1.2f), (0.28f, FloorScale));
        floor.GameObject.AddComponent<Animator>().Controller = new AnimatorController.Builder("Game/FloorCounter")
            .Trigger("Anim")
            .State("Idle")
            .State("Pop", pop)
            .AnyTransition("Pop").WhenTrigger("Anim")
            .Transition("Pop", "Idle").ExitTime(1f)
            .Build();

        // The unit follows the digits in Japanese ("12階") and sits above them in English. It is set at its shown size
        // and scaled back by the counter's scale, so the glyphs are drawn sharp.
        var unitBox = t.UnitAfter
            ? Node("Caption", floor, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(3f, -9f), new Vector2(60f, 50f))
            : Node("Caption", floor, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(300f, 50f));
        unitBox.LocalScale = new Vector3(1f / FloorScale, 1f / FloorScale, 1f);
        var unit = Label(unitBox, font, t.Floor, t.UnitAfter ? 40f : 30f, Color.White, t.UnitAfter ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, bold: true);
        InkOutline(unit, 2.5f);

        // "+10" rising beside the counter after a skip.
        var count = Node("CountAnim", floor, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(70f, 0f), new Vector2(10f, 10f));
        var plus = Node("Plus", count, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var plusNumber = Node("Number", plus, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 60f));
        // This scale sits on the inner number, so it multiplies with the one the clip animates on
        // "Plus" instead of being overwritten by it.
        plusNumber.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        plusNumber.GameObject.AddComponent<SpriteNumber>();
        plus.GameObject.SetActive(false);
        // Curves find their target by the child name "Plus", which is also the name of the trigger
        // and of the state; renaming the node means changing the curve paths. The child goes off
        // at 0.75 s, just before the clip ends at 0.8 s.
        var rise = new AnimationClip("Game/SkipPlus", 0.8f)
            .Curve("Plus", AnimProperty.Active, Ease.Step, (0f, 1f), (0.75f, 0f))
            .Curve("Plus", UIAnimProperty.AnchoredPositionY, Ease.Out, (0f, -4f), (0.8f, 30f))
            .Curve("Plus", AnimProperty.LocalScaleX, Ease.Out, (0f, 0.6f), (0.15f, 1.15f), (0.3f, 1f))
            .Curve("Plus", AnimProperty.LocalScaleY, Ease.Out, (0f, 0.6f), (0.15f, 1.15f), (0.3f, 1f));
        // Looping a single zero key holds the child hidden for as long as the controller rests in
        // Idle.
        var hidden = new AnimationClip("Game/SkipIdle", 0.5f, loop: true).Curve("Plus", AnimProperty.Active, Ease.Step, (0f, 0f));
        count.GameObject.AddComponent<Animator>().Controller = new AnimatorController.Builder("Game/SkipCount")
            .Trigger("Plus")
            .State("Idle", hidden)
            .State("Plus", rise)
            .AnyTransition("Plus").WhenTrigger("Plus")
            .Transition("Plus", "Idle").ExitTime(1f)
            .Build();

        // The floors a skip could still take, under the counter.
        var icon = Node("Image_Shortcut", floor, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-16f, -42f), new Vector2(22f, 22f));
        Picture(icon, common.GetSprite(CommonSheet.Icons[9]), Color.White);
        var room = Node("Txt_Shortcut", floor, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(14f, -42f), new Vector2(10f, 60f));
        room.LocalScale = new Vector3(0.34f, 0.34f, 1f);
        room.GameObject.AddComponent<SpriteNumber>();
    }

    private static void SkipButton(RectTransform uis, Engine.Fonts.Font font, Texts t, SpriteAtlas sheet)
    {
        var skip = Node("Skip", uis, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f), new Vector2(-112f, 330f), new Vector2(180f, 200f));
        PopStyle(skip.GameObject, 0.3f);
        var button = Centre("Btn_Skip", skip, new Vector2(0f, 20f), new Vector2(ScreenSheet.SkipSize, ScreenSheet.SkipSize));
        // Starts with stage 1's face; the faces for the other stages wait in the page's
        // SpriteSkipButtons.
        var face = Picture(button, sheet.GetSprite(ScreenSheet.SkipButton(1)), Color.White, raycast: true);
        ScreenKit.Pressable(button.GameObject, face);
        var caption = Label(Node("Text", skip, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 22f), new Vector2(180f, 40f)),
            font, t.Skip + " 10", 28f, Color.White, TextAnchor.MiddleCenter, bold: true);
        InkOutline(caption);
    }

    private static void Pause(RectTransform uis, Engine.Fonts.Font font, Texts t, SpriteAtlas sheet)
    {
        // The dimming layer takes no raycasts and the whole overlay starts inactive. Digits and
        // bubble share the centre (0, 40) and must move together; the caption's box begins 22
        // below the bubble's lower edge, at -132 against -110.
        var pause = Stretch("Img_Pause", uis);
        Picture(pause, null, UiPalette.Navy.WithAlpha(0.35f), raycast: false);
        Picture(Centre("Bubble", pause, new Vector2(0f, 40f), new Vector2(300f, 300f)), sheet.GetSprite(ScreenSheet.PauseBubble), Color.White);
        var digits = Node("Text", pause, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(10f, 60f));
        digits.LocalScale = new Vector3(2.6f, 2.6f, 1f);
        digits.GameObject.AddComponent<SpriteNumber>();
        var caption = Label(Centre("Caption", pause, new Vector2(0f, -162f), new Vector2(400f, 60f)), font, t.Pause, 40f, Color.White, TextAnchor.MiddleCenter, bold: true);
        InkOutline(caption);
        pause.GameObject.SetActive(false);
    }
}
