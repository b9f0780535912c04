/*
 * Builds the result page and, for each language, the result window as object trees in code. The
 * page carries only its ResultPage component, while Window lays out the ribbon, screenshot, scores
 * and buttons from top to bottom. The window class reaches these parts in two ways: through fields
 * filled in here, such as Score and UnderButton, and by child name, so node names are part of the
 * contract. RewardPop builds the animated coin reward that Window places over the video button.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Pages;

/// <summary>
/// The result page "Result" (no parts of its own: the window is the show) and the result windows "Win_Result" and
/// "Win_Result_en": a ribbon, the framed screenshot with its share button, the score and the best, the rewarded
/// video button with its "+30" pop, retry, home with its badge, and the ranking bar.
/// </summary>
public static class ResultTemplates
{

    /// <summary>
    /// RankingSize is kept per language because both labels go into the same 226-wide pill: the
    /// Japanese word is set at 23, the English one at 26.
    /// </summary>
    private sealed record Texts(string Name, string Title, string Score, string Best, string Reward, string Retry, string Home, string Ranking, float RankingSize);

    private static readonly Texts[] Languages =
    [
        new(WindowNames.Result, "リザルト", "スコア", "ベスト", "動画を見て", "もう一回", "ホーム", "ランキング", 23f),
        new(WindowNames.ResultEnglish, "RESULT", "SCORE", "BEST", "Watch a video", "Retry", "Home", "Ranking", 26f),
    ];

    public static void Register(World world)
    {
        // One page serves both languages, since it shows no text; only the windows are registered
        // per language.
        world.Resources.Register(ResourcePaths.Pages + PageNames.Result, Page);
        foreach (var texts in Languages)
        {
            var t = texts;
            world.Resources.Register(ResourcePaths.Windows + t.Name, w => Window(w, t));
        }
    }

    private static GameObject Page(World world)
    {
        var root = GameObject.CreateTemplate(world, PageNames.Result, rect: true);
        root.RectTransform!.Stretch();
        root.AddComponent<ResultPage>();
        return root;
    }

    private static GameObject Window(World world, Texts t)
    {
        var common = UiContent.Common(world);
        var sheet = world.Resources.Load<SpriteAtlas>(ScreenSheet.Path)!;
        var font = world.UI.Fonts.Japanese;
        // Returns both the root object and its ResultWindow component: the first takes the
        // children, the second the references set further down.
        var (root, window) = DialogTemplates.WindowRoot<ResultWindow>(world, t.Name, new Vector2(GameConstants.ScreenSizeWidth, GameConstants.ScreenSizeHeight), popTime: 0.32f);

        // The paths the window class looks up ("Btn_Retry", "ScreenShot/…") are children of the window itself; the
        // panel is only the white card behind them.
        ScreenKit.Panel("Panel", root.Transform, new Vector2(0f, -40f), new Vector2(584f, 900f), common);

        // Title ribbon.
        var ribbon = Centre("Ribbon", root.Transform, new Vector2(0f, 402f), new Vector2(380f, 124f));
        Sliced(ribbon, sheet.GetSprite(ScreenSheet.Ribbon), Color.White);
        // The anchors span the whole ribbon, so the negative size is a margin: 380 - 120 leaves
        // 260 for the text and 124 - 40 leaves 84, raised by 14.
        var title = Label(Node("Text", ribbon, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, 14f), new Vector2(-120f, -40f)),
            font, t.Title, 46f, Color.White, TextAnchor.MiddleCenter, bold: true);
        InkOutline(title, 3f);

        // The screenshot in its photo mount, tilted a little, with the share button beside its corner (clear of the name).
        var shot = Centre("ScreenShot", root.Transform, new Vector2(0f, 190f), new Vector2(352f, 352f));
        // Mount and picture hang from this tilted frame and lean together, while the share buttons
        // hang from the outer node and stay upright. The 316 picture in the 352 mount leaves a
        // border of 18 on each side.
        var frame = Centre("Frame", shot, Vector2.Zero, new Vector2(352f, 352f));
        frame.LocalEulerAngles = new Vector3(0f, 0f, -2.5f);
        var mount = Sliced(Stretch("Mount", frame), sheet.GetSprite(ScreenSheet.PhotoFrame), Color.White);
        // The mount takes no raycasts, so presses count only on the picture, which is a button
        // itself and shrinks to 0.97 while held.
        mount.RaycastTarget = false;
        var picture = Centre("Img_ScreenShot", frame, Vector2.Zero, new Vector2(316f, 316f));
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = true;
        var pictureButton = picture.GameObject.AddComponent<Button>();
        pictureButton.TargetGraphic = raw;
        pictureButton.Transition = Transition.Scale;
        pictureButton.PressedScale = 0.97f;
        // The two platform buttons have the same place and look and differ only in name; this
        // method doesn't choose between them, so a layout change has to be made to both.
        ScreenKit.RoundButton("Share_Android", shot, new Vector2(1f, 0f), new Vector2(38f, 44f), 100f, common, CommonSheet.Icons[6], UiPalette.Mint);
        ScreenKit.RoundButton("Share_iOS", shot, new Vector2(1f, 0f), new Vector2(38f, 44f), 100f, common, CommonSheet.Icons[6], UiPalette.Mint);

        // Score and best.
        ScreenKit.Caption("Txt_Score", root.Transform, new Vector2(0f, -4f), new Vector2(300f, 44f), font, t.Score, 30f, UiPalette.Coral);
        window.Score = ScreenKit.Digits("Score", root.Transform, new Vector2(0.5f), new Vector2(0f, -80f), 1.1f);
        var best = Centre("Best", root.Transform, new Vector2(0f, -152f), new Vector2(420f, 60f));
        // The row is packed by hand: the crown ends at -104, the caption's box runs from -103 to
        // 7, and the digits are placed at 18. Widening one part means moving the next.
        Picture(Node("Crown", best, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-130f, 4f), new Vector2(52f, 44f)), sheet.GetSprite(ScreenSheet.Crown), Color.White);
        ScreenKit.Caption("Txt_Best", best, new Vector2(-48f, 0f), new Vector2(110f, 44f), font, t.Best, 28f, UiPalette.Ink);
        window.BestScore = ScreenKit.Digits("BestScore", best, new Vector2(0.5f), new Vector2(18f, 0f), 0.62f);

        // The rewarded video: a sunny pill, and the "+30" that pops over it when the reward comes.
        var reward = ScreenKit.PillButton(ResultWindow.ButtonReward, root.Transform, new Vector2(0f, -228f), 420f, 84f, common, CommonSheet.Pill, UiPalette.Sun,
            CommonSheet.Icons[0], font, t.Reward + "  +" + GameConstants.CoinRewardAmount, 30f);
        // Hangs over the pill's upper right corner: centred 8 inside the right edge and 64 wide,
        // it sticks out by 24.
        Picture(Node("Movie", reward, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(-8f, 30f), new Vector2(64f, 64f)), sheet.GetSprite(ScreenSheet.Movie), Color.White);
        // Added after the reward button so that it lies over it; the window keeps the object to
        // show the pop when the reward comes.
        window.RewardAnimation = RewardPop(root.Transform, common);

        var retry = ScreenKit.PillButton("Btn_Retry", root.Transform, new Vector2(0f, -326f), 440f, 96f, common, CommonSheet.ButtonYes, Color.White, CommonSheet.Icons[7], font, t.Retry, 40f);
        retry.GameObject.Name = "Btn_Retry";

        // This holder and UnderBtn mirror each other at -132 and 132, each 232 wide, which leaves
        // 32 between them.
        var small = Centre("SmallButtons", root.Transform, new Vector2(-132f, -424f), new Vector2(232f, 80f));
        var home = ScreenKit.PillButton("Btn_Home", small, Vector2.Zero, 226f, 76f, common, CommonSheet.ButtonNo, Color.White, CommonSheet.Icons[8], font, t.Home, 28f);
        // Anchored to the button's top right corner, so the badge stays there if the button's size
        // changes.
        var badge = Node("Icon", home, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-12f, -8f), new Vector2(44f, 44f));
        Picture(badge, sheet.GetSprite(ScreenSheet.Badge), Color.White);

        var under = Centre("UnderBtn", root.Transform, new Vector2(132f, -424f), new Vector2(232f, 80f));
        ScreenKit.PillButton(ResultWindow.ButtonRanking, under, Vector2.Zero, 226f, 76f, common, CommonSheet.Pill, UiPalette.Lilac, CommonSheet.Icons[5], font, t.Ranking, t.RankingSize);
        ScreenKit.PillButton(ResultWindow.ButtonRankingIos, under, Vector2.Zero, 226f, 76f, common, CommonSheet.Pill, UiPalette.Lilac, CommonSheet.Icons[5], font, t.Ranking, t.RankingSize);
        // Holding the parent lets the window switch both ranking buttons with one object.
        window.UnderButton = under.GameObject;
        return root;
    }

    /// <summary>"+30" with a coin, popping up and settling over the reward button.</summary>
    private static GameObject RewardPop(Transform parent, SpriteAtlas common)
    {
        // The start height must match the reward button's -228 and the clip's first key below. The
        // clip writes absolute positions, rising 48 to -180, so moving the button means changing
        // all of these values.
        var pop = Centre("RewardAnim", parent, new Vector2(0f, -228f), new Vector2(300f, 90f));
        Picture(Node("Coin", pop, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-70f, 0f), new Vector2(72f, 72f)), common.GetSprite(CommonSheet.Icons[0]), Color.White);
        // The name comes from a ResultWindow constant so that builder and window agree on it. The
        // SpriteNumber is added without a value.
        var plus = Node(ResultWindow.RewardNumber, pop, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(40f, -30f), new Vector2(10f, 60f));
        plus.GameObject.AddComponent<SpriteNumber>();
        // Scale overshoots to 1.25, dips to 0.95 and ends at 1, so the pop comes to rest at normal
        // size.
        var clip = new AnimationClip("Result/RewardPop", 0.7f)
            .Curve(string.Empty, AnimProperty.LocalScaleX, Ease.Out, (0f, 0.4f), (0.25f, 1.25f), (0.45f, 0.95f), (0.7f, 1f))
            .Curve(string.Empty, AnimProperty.LocalScaleY, Ease.Out, (0f, 0.4f), (0.25f, 1.25f), (0.45f, 0.95f), (0.7f, 1f))
            .Curve(string.Empty, UIAnimProperty.AnchoredPositionY, Ease.Out, (0f, -228f), (0.7f, -180f));
        // With a single state and no trigger or transition, the controller has nothing to wait
        // for; unlike the game page's pops, no trigger is fired to start it.
        pop.GameObject.AddComponent<Animator>().Controller = new AnimatorController.Builder("Result/RewardPop").State("Pop", clip).Build();
        return pop.GameObject;
    }
}
