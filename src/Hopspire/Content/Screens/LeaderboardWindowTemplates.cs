/*
 * Builds the leaderboard window for two languages and hands its changeable parts to the
 * LeaderboardWindow component. Register ties both resource paths to Build, which lays out the
 * title band, tabs, column captions and list from the top down. Row makes one hidden template,
 * whose named children use constants from LeaderboardWindow, and Column places the texts of
 * captions and rows alike. No score is read here: the window component receives the list, the
 * template, the empty message and the tab faces to work with.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.Screens;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Screens;

/// <summary>
/// The leaderboard windows "Win_Leaderboard" (Japanese) and "Win_Leaderboard_en": a sun header with the ranking
/// icon, column captions, and a pale sheet holding up to ten rows — a medal for the first three, the floor in big
/// type, the day it was reached — the player's best on a sun face with a "best" tag; a round close button.
/// </summary>
public static class LeaderboardWindowTemplates
{
    public const float Width = 580f;
    public const float Height = 900f;
    public const float RowHeight = 62f;
    public const float TabHeight = 58f;

    private static readonly Color Sheet = Color.FromHex("#F6F4FD");

    public static void Register(World world)
    {
        world.Resources.Register(ResourcePaths.Windows + WindowNames.Leaderboard, w => Build(w, japanese: true));
        world.Resources.Register(ResourcePaths.Windows + WindowNames.LeaderboardEnglish, w => Build(w, japanese: false));
    }

    /// <summary>A tab: a pill whose face the window tints (sunny when chosen) with its caption.</summary>
    private static Image Tab(Transform tabs, string name, float x, SpriteAtlas common, Engine.Fonts.Font font, string caption, Action onClick)
    {
        var slot = Centre(name, tabs, new Vector2(x, -TabHeight / 2f), new Vector2(200f, TabHeight));
        var face = Sliced(slot, common.GetSprite(CommonSheet.Pill), UiPalette.Mist, raycast: true);
        // Scales the sliced corners by the ratio of the sprite's height to the drawn height, so
        // the ends stay round. A box half as high as the pill sprite gets 2, which halves the
        // corners. The row's pills use the same rule with their own heights.
        face.PixelsPerUnitMultiplier = CommonSheet.PillHeight / TabHeight;
        var button = Pages.ScreenKit.Pressable(slot.GameObject, face);
        button.OnClick = onClick;
        var text = Label(Stretch("Text", slot), font, caption, 28f, Color.White, TextAnchor.MiddleCenter, bold: true);
        // Raising the lower edge by 5 moves the centred caption up by 2.5.
        text.RectTransform.OffsetMin = new Vector2(0f, 5f);
        InkOutline(text);
        return face;
    }

    private static GameObject Build(World world, bool japanese)
    {
        var common = UiContent.Common(world);
        var font = japanese ? world.UI.Fonts.Japanese : world.UI.Fonts.Latin;
        var (root, window) = DialogTemplates.WindowRoot<LeaderboardWindow>(world, japanese ? WindowNames.Leaderboard : WindowNames.LeaderboardEnglish, new Vector2(Width, Height));
        DialogTemplates.Panel(root.Transform, common);

        DialogTemplates.TitleBand(root.Transform, common, UiPalette.Sun, common.GetSprite(CommonSheet.Icons[5]), font, japanese ? "ランキング" : "Leaderboard");

        // Two tabs under the band: the best scores, and one best per daily tower.
        var tabs = Node("Tabs", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -DialogTemplates.TitleHeight - 12f),
            new Vector2(420f, TabHeight));
        // With tabs 200 wide, centres at -106 and 106 leave a gap of 12 and fit the 420 wide
        // strip.
        window.TabBest = Tab(tabs, LeaderboardWindow.TabBestName, -106f, common, font, japanese ? "ベスト" : "Best", window.OnBestTab);
        window.TabDaily = Tab(tabs, LeaderboardWindow.TabDailyName, 106f, common, font, japanese ? "デイリー" : "Daily", window.OnDailyTab);

        var captions = Node("Captions", root.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -DialogTemplates.TitleHeight - TabHeight - 22f),
            new Vector2(-48f, 40f));
        // Caption positions are the row's positions plus 10, the list's left padding: 10 against
        // 0, 96 against 86, 336 against 326. Captions and list share the same width, so changing
        // the padding or a column means changing both sets.
        window.CaptionRank = Column(captions, "Rank", font, japanese ? "順位" : "Rank", 24f, UiPalette.Mist, 10f, 76f, TextAnchor.MiddleCenter);
        Column(captions, "Floor", font, japanese ? "記録" : "Floor", 24f, UiPalette.Mist, 96f, 170f, TextAnchor.MiddleLeft);
        window.CaptionDate = Column(captions, "Date", font, japanese ? "日付" : "Date", 24f, UiPalette.Mist, 336f, 160f, TextAnchor.MiddleRight);

        var sheetTop = DialogTemplates.TitleHeight + TabHeight + 68f;
        // Leaves sheetTop + 12 above the list and 40 below it: half of the height reduction falls
        // on each end, and the offset then shifts the centre down by sheetTop / 2 - 14.
        var list = Node("List", root.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -sheetTop / 2f + 14f), new Vector2(-48f, -sheetTop - 52f));
        Sliced(list, common.GetSprite(CommonSheet.Panel), Sheet);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10f, 10f, 12f, 12f);
        layout.Spacing = 4f;
        layout.ChildControlWidth = true;
        // Rows keep the height set on the template while the group stretches their width. With the
        // spacing of 4, each row starts 66 below the previous one.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        window.List = list.GameObject;

        var empty = Stretch("Empty", list);
        // Keeps the message out of the stacking, so it covers the whole list instead of taking a
        // row's place.
        empty.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Label(empty, font, japanese ? "まだ記録がありません。\nのぼって記録をつくろう！" : "No scores yet.\nClimb and set one!", 30f, UiPalette.Ink,
            TextAnchor.MiddleCenter, bold: true).LineSpacing = 1.3f;
        empty.GameObject.SetActive(false);
        window.Empty = empty.GameObject;

        // Parented to the window root so that the list's layout group doesn't count the template
        // as a row.
        window.Row = Row(root.Transform, common, font, japanese);
        DialogTemplates.CloseButton(root.Transform, common, -DialogTemplates.TitleHeight / 2f, window.OnCloseButtonClick);
        return root;
    }

    /// <summary>The row copied for each entry, kept inactive outside the list.</summary>
    private static GameObject Row(Transform parent, SpriteAtlas common, Font font, bool japanese)
    {
        var row = Node("RowTemplate", parent, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, RowHeight));
        var pill = common.GetSprite(CommonSheet.Pill);
        Sliced(Stretch("Face", row), pill, Color.White).PixelsPerUnitMultiplier = CommonSheet.PillHeight / RowHeight;
        // Created after the plain face, so it covers that face whenever it is shown.
        Sliced(Stretch(LeaderboardWindow.RowHighlight, row), pill, UiPalette.Sun).PixelsPerUnitMultiplier = CommonSheet.PillHeight / RowHeight;

        // A white rim keeps the gold medal visible on the highlighted row.
        var medal = Node(LeaderboardWindow.RowMedal, row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(48f, 0f), new Vector2(52f, 52f));
        Sliced(medal, pill, Color.White).PixelsPerUnitMultiplier = CommonSheet.PillHeight / 52f;
        // A 42 wide face in the 52 wide disc leaves a rim of about 5; it sits 1 higher than the
        // centre.
        Sliced(Centre(LeaderboardWindow.RowMedalFace, medal, new Vector2(0f, 1f), new Vector2(42f, 42f)), pill, Color.White).PixelsPerUnitMultiplier = CommonSheet.PillHeight / 42f;
        Column(row, LeaderboardWindow.RowRank, font, "1", 28f, UiPalette.Navy, 0f, 76f, TextAnchor.MiddleCenter);
        var floor = Column(row, LeaderboardWindow.RowFloor, font, "0", 38f, UiPalette.Navy, 86f, 170f, TextAnchor.MiddleLeft);
        floor.SupportRichText = true;
        // Column makes its text bold, so the date has to be set back to normal afterwards.
        Column(row, LeaderboardWindow.RowDate, font, string.Empty, 22f, UiPalette.Ink, 326f, 160f, TextAnchor.MiddleRight).FontStyle = FontStyle.Normal;

        // Centred at 300, between the floor column, which ends at 86 + 10 + 170 = 266, and the
        // date column, which starts at 336.
        var best = Node(LeaderboardWindow.RowBest, row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(300f, 0f), new Vector2(japanese ? 76f : 70f, 32f));
        Sliced(best, pill, UiPalette.Coral).PixelsPerUnitMultiplier = CommonSheet.PillHeight / 32f;
        Label(Stretch("Text", best), font, japanese ? "ベスト" : "BEST", 18f, Color.White, TextAnchor.MiddleCenter, bold: true).RectTransform.OffsetMin = new Vector2(0f, 2f);
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>A text column <paramref name="width"/> wide starting <paramref name="x"/> from the row's left edge.</summary>
    private static Text Column(Transform row, string name, Font font, string content, float size, Color color, float x, float width, TextAnchor alignment)
    {
        // Anchored to the left edge over the parent's full height. The text starts 10 further in
        // than x: x = 86 with width 170 covers 96 to 266.
        var rt = Node(name, row, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x + 10f, 0f), new Vector2(width, 0f));
        return Label(rt, font, content, size, color, alignment, bold: true);
    }
}
