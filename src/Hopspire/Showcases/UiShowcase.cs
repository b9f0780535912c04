/*
 * Builds a scene that plays a fixed script of UI demos, driven by a frame counter instead of
 * elapsed time. Build registers and loads the scene, and Populate then prepares the managers,
 * registers the picture dialog, and creates a Stage followed by a Director. Stage builds the demo
 * groups once and exposes them as properties. The Director's Setup queues closures over that
 * Stage, the WindowManager and the FadeManager, and its OnUpdate runs those that are due before it
 * updates the managers. The managers and overlays must therefore exist before Setup is called.
 */
using System.Collections.Generic;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Showcases;

/// <summary>
/// The framework's screens machinery working together: dialogs and window chains, sprite numbers, draw-style
/// entrances, the fade overlay with its bar, a paged scroll view and tap stars. It tours its demos by itself; with the
/// mouse every button, the scroll view and the taps work by hand too.
/// </summary>
public static class UiShowcase
{
    private const string PictureWindow = "Win_Picture";
    /// <summary>
    /// Joined directly to PictureWindow to form the resource key, so the trailing slash is needed.
    /// The Director passes the same two parts separately to AddLoadWindow, and they must keep
    /// matching the registered key.
    /// </summary>
    private const string PicturePath = "Showcase/Window/";

    /// <summary>
    /// The tour numbers are chosen against the Director's step frames, so that each falls while its
    /// demo is showing. The first dialog, for example, opens at 40 and closes at 200, and its entry
    /// is 150. Moving a step in Setup means checking the entry here as well.
    /// </summary>
    public static readonly Showcase Definition = new("ui", "windows, dialogs, numbers, draw styles, fade, paged scroll, tap stars", Build)
    {
        Tour =
        [
            (150, "one-button dialog with a title"),
            (400, "three-button dialog with a picture"),
            (640, "ADD: a dialog on top of another, the one beneath dimmed"),
            (840, "CHANGE: a dialog replaced the first one"),
            (960, "the CHANGE chain closed back to the first dialog"),
            (1130, "numbers counting in each alignment, with commas"),
            (1330, "each draw-style kind coming in"),
            (1450, "each draw-style kind going out"),
            (1615, "the fade overlay covering, with its loading bar"),
            (1810, "a paged scroll view turning to its second page"),
            (2060, "tap stars"),
            (2400, "at rest: a dialog, 40 numbers and a scroll view"),
        ],
    };

    private static void Build(World world)
    {
        // The scene is filled from this callback, so registration has to come before LoadScene
        // names it.
        world.Scenes.Register("UiShowcase", _ => Populate(world));
        world.Scenes.LoadScene("UiShowcase");
    }

    /// <summary>
    /// The order matters here: sounds, the number atlas and the windows are set up first, then the
    /// Stage that uses the atlas, then the Director that scripts them all.
    /// </summary>
    private static void Populate(World world)
    {
        // Read once and handed to both Stage and Director, so captions, dialogs and page titles
        // agree on one language for the life of the scene.
        var japanese = GameMaster.GetLanguage(world) == SystemLanguage.Japanese;
        var camera = new GameObject(world, "Camera").AddComponent<Camera>();
        camera.BackgroundColor = UiPalette.Sky;
        new GameObject(world, "ResourceMng").AddComponent<ResourceManager>();
        var boot = new GameObject(world, "Boot");
        _ = new GameObject("Sound", boot.Transform);

        var audio = world.Get<AudioManager>();
        audio.Init();
        audio.LoadAudioClip(GameConstants.SeButtonOn, ResourcePaths.SoundEffects, AudioManager.LoadType.System);
        audio.LoadAudioClip(GameConstants.SeButtonOff, ResourcePaths.SoundEffects, AudioManager.LoadType.System);
        world.Get<SpriteCache>().Init();
        // The SpriteNumber objects in Stage name this same atlas and folder when they are set up,
        // so it is loaded before the Stage is constructed.
        world.Get<SpriteCache>().LoadAtlas(NumberAtlas.Name, ResourcePaths.Atlases, SpriteCache.LoadType.System);
        world.Get<AssetBundleManager>().Init();

        // The Director looks up the FadeManager a single time in Setup, so the overlays have to be
        // created ahead of it.
        OverlayTemplates.CreateOverlays(world);
        var windows = world.Get<WindowManager>();
        windows.Init();
        // Gives the window manager its shared sounds and button sprites; the two sounds named are
        // the clips loaded above.
        windows.SetCommonParameter(GameConstants.SeButtonOn, GameConstants.SeButtonOff, CommonSheet.ButtonYes, CommonSheet.ButtonNo);
        RegisterPictureWindow(world);

        var stage = new Stage(world, japanese);
        boot.AddComponent<Director>().Setup(stage, japanese);
    }

    /// <summary>The three-button dialog with a wide picture in its "Image" slot.</summary>
    private static void RegisterPictureWindow(World world)
    {
        // Registers a factory under "Showcase/Window/Win_Picture". It derives the dialog from the
        // common three-button template, so the layout is not described a second time here.
        world.Resources.Register(PicturePath + PictureWindow, w =>
        {
            var source = w.Resources.Load(ResourcePaths.CommonWindows + WindowNames.Common(3)) as GameObject;
            // Without the common template there is nothing to derive from, so the factory yields
            // null instead of a half-built dialog.
            if (source is null)
            {
                return null;
            }

            // The name and picture are changed on a copy, because the common three-button template
            // is shared with other dialogs.
            var copy = w.CopyAsTemplate(source);
            copy.Name = PictureWindow;
            // The null-forgiving operators assume that the template has a direct "Image" child
            // carrying an Image component. Renaming or removing it makes this line throw.
            var image = copy.Transform.Find("Image")!.GameObject.GetComponent<Image>()!;
            image.Sprite = UiContent.Common(w).GetSprite(CommonSheet.Picture);
            image.RectTransform.SizeDelta = new Vector2(1036f, 200f);
            return copy;
        });
    }

    /// <summary>The showcase's own canvas: a backdrop, a caption and one group of objects per demo.</summary>
    private sealed class Stage
    {
        /// <summary>
        /// Child groups are created in drawing order after the backdrop and header. The demo
        /// contents are built while their groups are still active, and the groups are switched off
        /// at the end.
        /// </summary>
        public Stage(World world, bool japanese)
        {
            var sheet = UiContent.Common(world);
            var font = world.UI.Fonts.Japanese;
            var root = new GameObject(world, "Demo_Canvas", rect: true);
            root.AddComponent<Canvas>().SortingOrder = 10;
            root.AddComponent<CanvasScaler>();
            var backdrop = Picture(Stretch("Backdrop", root.Transform), sheet.GetSprite(CommonSheet.FadeDots), UiPalette.Sky);
            backdrop.Type = ImageType.Tiled;
            // Anchored across the top edge with its pivot on that edge: 96 units high, 24 below
            // the top, and 48 narrower than the canvas, which leaves 24 on either side.
            var header = Node("Header", root.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(-48f, 96f));
            Sliced(header, sheet.GetSprite(CommonSheet.Panel), Color.White);
            Caption = Label(Stretch("Caption", header), font, string.Empty, 34f, UiPalette.Navy, TextAnchor.MiddleCenter, bold: true);

            Numbers = Stretch("Numbers", root.Transform).GameObject;
            Styles = Stretch("Styles", root.Transform).GameObject;
            Pages = Stretch("Pages", root.Transform).GameObject;
            Stars = Stretch("Stars", root.Transform).GameObject;
            BuildNumbers(sheet, font, japanese);
            BuildStyles(sheet, font);
            BuildPages(sheet, font, japanese);
            // The Director switches these groups on when their demos begin. Stars stays active
            // because it is empty until Burst adds something to it.
            Numbers.SetActive(false);
            Styles.SetActive(false);
            Pages.SetActive(false);
        }

        public Text Caption { get; }

        public GameObject Numbers { get; }

        public GameObject Styles { get; }

        public GameObject Pages { get; }

        public GameObject Stars { get; }

        /// <summary>
        /// Holds the nine large numbers only. The small wall numbers are not added, so the counting
        /// step leaves them alone.
        /// </summary>
        public List<SpriteNumber> Counters { get; } = new();

        public List<DrawStyle> Tiles { get; } = new();

        /// <summary>
        /// Null until BuildPages has run; the Director checks for that before it moves the pages.
        /// </summary>
        public PagedScrollRect? Pager { get; private set; }

        private void BuildNumbers(SpriteAtlas sheet, Engine.Fonts.Font font, bool japanese)
        {
            var panel = Centre("Board", Numbers.Transform, new Vector2(0f, 150f), new Vector2(600f, 560f));
            Sliced(panel, sheet.GetSprite(CommonSheet.Panel), Color.White);
            for (var i = 0; i < 9; i++)
            {
                // Lays the cells out in three rows from the top left. Index 0 lands at (-205,
                // 190), index 4 at (0, 40) and index 8 at (205, -110); the added 40 leaves room
                // for the legend below.
                var cell = new Vector2(((i % 3) - 1) * 205f, ((1 - (i / 3)) * 150f) + 40f);
                var marker = Centre("Marker", panel, cell, new Vector2(14f, 14f));
                Picture(marker, null, UiPalette.Coral);
                // The number is a child of its marker, so the dot sits exactly at the number's
                // origin. Scaling is applied to the number alone and leaves the dot at 14 units.
                var go = UiFactory.CreateGo("Number" + i, marker.GameObject);
                go.RectTransform!.LocalScale = new Vector3(0.45f, 0.45f, 1f);
                var number = go.AddComponent<SpriteNumber>();
                // The loop index is cast straight to Alignment, so the grid depends on that enum
                // having its nine values numbered 0 to 8.
                number.SetupResourceAtlas(NumberAtlas.Prefix, NumberAtlas.Name, ResourcePaths.Atlases, (SpriteNumber.Alignment)i, true, 0, SpriteNumber.Packing.Equality, 0f);
                number.SetNumber(0);
                Counters.Add(number);
            }

            Label(Centre("Legend", panel, new Vector2(0f, -240f), new Vector2(560f, 40f)), font,
                japanese ? "赤い点が各配置の基準点" : "Each red dot is the anchor of one alignment", 24f, UiPalette.Ink, TextAnchor.MiddleCenter);

            // A wall of small numbers in the six stage colours, for the steady-state measurement.
            var wall = Centre("Wall", Numbers.Transform, new Vector2(0f, -300f), new Vector2(600f, 260f));
            Sliced(wall, sheet.GetSprite(CommonSheet.Panel), Color.White.WithAlpha(0.85f));
            // These 31 plus the 9 large ones make the 40 numbers announced in the final caption
            // and in the tour list, so the counts must change together.
            for (var i = 0; i < 31; i++)
            {
                // Eight to a row, with integer division picking the row. Index 0 sits at (-245,
                // 81) and index 30 at (175, -81), so the fourth row has seven numbers.
                var at = new Vector2(((i % 8) - 3.5f) * 70f, (1.5f - (i / 8)) * 54f);
                var go = UiFactory.CreateGo("Small" + i, Centre("Slot" + i, wall, at, Vector2.Zero).GameObject);
                go.RectTransform!.LocalScale = new Vector3(0.34f, 0.34f, 1f);
                var number = go.AddComponent<SpriteNumber>();
                // Cycles through the prefixes "0_" to "5_" in front of the common one, so index 7
                // uses "1_". The atlas needs sprites under all six.
                var prefix = (i % 6).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + NumberAtlas.Prefix;
                number.SetupResourceAtlas(prefix, NumberAtlas.Name, ResourcePaths.Atlases, SpriteNumber.Alignment.C, false, 0, SpriteNumber.Packing.Equality, 0f);
                // Spreads the values from 5 to 875, which gives the wall a mix of one, two and
                // three digits.
                number.SetNumber((i * 29) + 5);
            }
        }

        private void BuildStyles(SpriteAtlas sheet, Engine.Fonts.Font font)
        {
            // The position in this array is also the AnimationType value used below, so reordering
            // the names without the enum would mislabel the tiles. The colours array must be at
            // least as long.
            string[] names = ["ZOOM", "FADE", "MOVE", "ZOOM_FADE", "MOVE_FADE"];
            Color[] colours = [UiPalette.Coral, UiPalette.Mint, UiPalette.Sun, UiPalette.Lilac, UiPalette.Sky];
            for (var i = 0; i < names.Length; i++)
            {
                var tile = Centre(names[i], Styles.Transform, new Vector2(0f, 300f - (i * 150f)), new Vector2(440f, 116f));
                Sliced(tile, sheet.GetSprite(CommonSheet.Pill), colours[i]);
                var icon = Centre("Icon", tile, new Vector2(-160f, 4f), new Vector2(64f, 64f));
                Picture(icon, sheet.GetSprite(CommonSheet.Icons[13]), Color.White);
                var label = Label(Stretch("Text", tile), font, names[i], 36f, Color.White, TextAnchor.MiddleCenter, bold: true);
                InkOutline(label);
                // Added ahead of DrawStyle so that the group is already on the tile when the style
                // is set up.
                tile.GameObject.AddComponent<CanvasGroup>();
                var style = tile.GameObject.AddComponent<DrawStyle>();
                var kind = (DrawStyle.AnimationType)i;
                // MOVE, at index 2, is given Left and the other tiles Right, so the two moving
                // kinds, MOVE and MOVE_FADE, can be told apart by direction.
                var dir = i == 2 ? DrawStyle.AnimationMoveDirection.Left : DrawStyle.AnimationMoveDirection.Right;
                // Entrance and exit receive the same kind, direction and curve. The i * 0.08f
                // arguments grow from 0 for the first tile to 0.32 for the fifth, so the tiles do
                // not share one timing.
                style.Setup(0.35f, kind, dir, DrawStyle.InterpolationType.Beziers, i * 0.08f, 0.7f, kind, dir, DrawStyle.InterpolationType.Beziers, i * 0.08f, 0.3f);
                Tiles.Add(style);
            }
        }

        private void BuildPages(SpriteAtlas sheet, Engine.Fonts.Font font, bool japanese)
        {
            var frame = Centre("Pager", Pages.Transform, new Vector2(0f, 60f), new Vector2(520f, 520f));
            Sliced(frame, sheet.GetSprite(CommonSheet.Panel), Color.White);
            // An inset of 20 on each side of the 520-wide frame leaves a viewport of 480, exactly
            // one page. The frame width, inset, page size and PageWidth have to stay in step.
            var viewport = Stretch("Viewport", frame, 20f);
            viewport.GameObject.AddComponent<RectMask2D>();
            // Fully transparent but open to raycasts, so a drag that starts between the cards
            // still has something to hit.
            Picture(viewport, null, Color.White.WithAlpha(0f), raycast: true);
            // Pinned to the viewport's left edge and stretched to its height. Three pages make
            // 1440 units, which leaves 960 to scroll, so horizontal positions 0, 0.5 and 1 show
            // pages one, two and three.
            var content = Node("Content", viewport, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(480f * 3f, 0f));
            string[] icons = [CommonSheet.Icons[0], CommonSheet.Icons[10], CommonSheet.Icons[5]];
            string[] titles = japanese ? ["コイン", "プレゼント", "ランキング"] : ["Coins", "Presents", "Ranking"];
            Color[] colours = [UiPalette.Sun, UiPalette.Coral, UiPalette.Lilac];
            for (var i = 0; i < 3; i++)
            {
                var page = Node("Page" + i, content, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(i * 480f, 0f), new Vector2(480f, 0f));
                var card = Stretch("Card", page, 12f);
                Sliced(card, sheet.GetSprite(CommonSheet.Panel), Color.Lerp(colours[i], Color.White, 0.55f));
                Picture(Centre("Icon", card, new Vector2(0f, 50f), new Vector2(200f, 200f)), sheet.GetSprite(icons[i]), Color.White);
                Label(Centre("Title", card, new Vector2(0f, -120f), new Vector2(400f, 60f)), font, titles[i], 44f, UiPalette.Navy, TextAnchor.MiddleCenter, bold: true);
                Label(Centre("Page", card, new Vector2(0f, -180f), new Vector2(400f, 40f)), font, $"{i + 1} / 3", 28f, UiPalette.Ink, TextAnchor.MiddleCenter);
            }

            var scroll = viewport.GameObject.AddComponent<PagedScrollRect>();
            scroll.Content = content;
            scroll.Vertical = false;
            scroll.PageWidth = 480f;
            // Kept so that the Director can turn the pages by itself.
            Pager = scroll;
            Label(Centre("Hint", Pages.Transform, new Vector2(0f, -260f), new Vector2(560f, 44f)), font,
                japanese ? "左右にドラッグしてページをめくる" : "Drag sideways to turn the pages", 26f, UiPalette.Ink, TextAnchor.MiddleCenter);
        }
    }

    /// <summary>Pumps the managers like the application loop does and plays the tour.</summary>
    private sealed class Director : Component
    {
        /// <summary>
        /// Must stay in ascending frame order, because OnUpdate only ever looks at the next entry.
        /// A step added after one with a later frame would wait for that later frame.
        /// </summary>
        private readonly List<(int Frame, Action Step)> _steps = new();
        private Stage _stage = null!;
        private bool _japanese;
        private int _next;
        private int _frame;
        private float _pageFrom;
        /// <summary>
        /// The target of the glide in progress, from 0 to 1; a negative value means that no glide
        /// is running.
        /// </summary>
        private float _pageTo = -1f;
        private int _pageStart;

        /// <summary>
        /// Queues the whole tour without running any of it. Fields are assigned first because the
        /// steps read them through Say and Parameters, and new steps must be inserted at their
        /// place in frame order.
        /// </summary>
        public void Setup(Stage stage, bool japanese)
        {
            this._stage = stage;
            this._japanese = japanese;
            var w = World.Get<WindowManager>();
            // Looked up once and captured by the fade steps. If none is found, those steps do
            // nothing and the rest of the tour still plays.
            var fade = World.Find<FadeManager>();
            At(10, () => fade?.StartFadeIn());
            At(30, () => Say("ダイアログ（ボタン1つ）", "A one-button dialog"));
            At(40, () => w.AddCommonWindow(WindowManager.AddMode.Change, "Win_Hello", Parameters(
                "ようこそ", "Welcome",
                "ホップスパイアの<b>ウィンドウ</b>です。\nボタンを押すと閉じます。", "This is a Hopspire <b>window</b>.\nPress the button to close it.",
                (WindowManager.KeyCenterButton, japanese ? "OK" : "OK")), 1, 0f, OnButton));
            // Passing 0 instead of a window's id goes back to no window at all, which ends the
            // chain.
            At(200, () => w.CloseWindow(0));
            At(230, () => Say("絵のあるダイアログ（ボタン3つ）", "A three-button dialog with a picture"));
            At(240, () => w.AddLoadWindow(WindowManager.AddMode.Change, PictureWindow, PicturePath, Parameters(
                "新しいステージ", "A new stage",
                "ひろい草原のステージが遊べるようになりました！", "The wide meadow stage is open to play!",
                (WindowManager.KeyLeftButton, japanese ? "やめる" : "Close"), (WindowManager.KeyCenterButton, japanese ? "あとで" : "Later"),
                (WindowManager.KeyRightButton, japanese ? "遊ぶ" : "Play"), (WindowManager.KeyRightClickSound, GameConstants.SeButtonOn)), OnButton));
            At(460, () => w.CloseWindow(0));
            At(490, () => Say("ADD：上に重ねる", "ADD: one dialog on top of another"));
            // Win_A stays in the chain from here until frame 1000. Both the ADD demo and the
            // CHANGE demo return to it, so closing it sooner would leave them nothing to come back
            // to.
            At(500, () => w.AddCommonWindow(WindowManager.AddMode.Change, "Win_A", Parameters(
                "ウィンドウ A", "Window A", "最初のウィンドウ", "The first window"), 2, 0f, OnButton));
            At(560, () => w.AddCommonNoTitleWindow(WindowManager.AddMode.Add, "Win_B", Parameters(
                null, null, "A の上に重ねた B。\nA のボタンは押せません。", "B sits on top of A.\nA's buttons are switched off.",
                (WindowManager.KeyCenterButton, japanese ? "戻る" : "Back")), 1, 0f, OnButton, OnButton, OnButton, OnButton));
            // Goes back from Win_B to the window it was opened over. The fallback to 0 covers the
            // case where a viewer has already closed the dialogs by hand.
            At(700, () => w.CloseWindow(w.GetCurrentWindow()?.PreviousId ?? 0));
            At(750, () => Say("CHANGE：入れ替えて戻る", "CHANGE: replace, then come back"));
            At(760, () => w.AddCommonWindow(WindowManager.AddMode.Change, "Win_C", Parameters(
                "ウィンドウ C", "Window C", "A と入れ替わりました。閉じると A が戻ります。", "C replaced A. Closing it brings A back."), 1, 0f, OnButton));
            At(880, () => w.CloseWindow(w.GetCurrentWindow()?.PreviousId ?? 0));
            At(1000, () => w.CloseWindow(0));
            At(1030, () => Say("数字：9つの配置とカンマ", "Numbers in nine alignments, with commas"));
            At(1040, () => stage.Numbers.SetActive(true));
            // Runs ten frames after the group is switched on, so the counters are active when they
            // start. Each is reset to 0 and then counts to a repeated digit: 1111 for the first,
            // 9999 for the ninth.
            At(1050, () =>
            {
                for (var i = 0; i < stage.Counters.Count; i++)
                {
                    stage.Counters[i].SetNumber(0);
                    stage.Counters[i].AnimationNumber(((i + 1) * 1_111).ToString(System.Globalization.CultureInfo.InvariantCulture), 1.5f);
                }
            });
            At(1230, () =>
            {
                stage.Numbers.SetActive(false);
                stage.Styles.SetActive(true);
                foreach (var tile in stage.Tiles)
                {
                    // Hidden in the same step that activates the group; otherwise the tiles would
                    // sit in full view until their entrance at frame 1300.
                    tile.Hide();
                }

                Say("登場と退場：5つの種類", "Draw styles: the five kinds");
            });
            At(1300, () => stage.Tiles.ForEach(t => t.StartActIn()));
            At(1420, () => stage.Tiles.ForEach(t => t.StartActOut()));
            At(1500, () =>
            {
                stage.Styles.SetActive(false);
                Say("フェードと読み込みバー", "The fade overlay and its loading bar");
            });
            // Fading out covers the screen and fading in uncovers it. The bar is drawn 45 frames
            // later, filled in three steps to 100, and the overlay is lifted at 1660.
            At(1520, () => fade?.StartFadeOut());
            At(1565, () => fade?.DrawProgressBar());
            At(1570, () => fade?.SetBarCount(30));
            At(1595, () => fade?.SetBarCount(70));
            At(1630, () => fade?.SetBarCount(100));
            At(1660, () => fade?.StartFadeIn());
            At(1700, () =>
            {
                stage.Pages.SetActive(true);
                Say("ページ送りのスクロール", "A paged scroll view");
            });
            // The three glides go to page two, page three and back to page one. The last begins at
            // 1960 and needs 30 frames, so it ends at 1990, before the group is hidden at 2000.
            At(1770, () => Glide(0.5f));
            At(1880, () => Glide(1f));
            At(1960, () => Glide(0f));
            At(2000, () =>
            {
                stage.Pages.SetActive(false);
                Say("タップの星（クリックしてみて）", "Tap stars (click anywhere)");
            });
            for (var i = 0; i < 14; i++)
            {
                // A C# for loop shares one variable between its closures. Without this copy, every
                // burst would read 14 once the loop had finished and appear at the same spot.
                var k = i;
                // Fires every 14 frames from 2010 to 2192. The sine and cosine scatter the stars
                // without randomness, so runs look alike; the first burst is at (0, 260), and
                // heights stay between -340 and 260.
                At(2010 + (i * 14), () => Burst(new Vector2(MathF.Sin(k * 1.9f) * 220f, (MathF.Cos(k * 1.3f) * 300f) - 40f)));
            }

            At(2250, () =>
            {
                stage.Numbers.SetActive(true);
                stage.Pages.SetActive(true);
                // Numbers and pages are shown together here, unlike earlier in the tour, so both
                // are shrunk. Nothing restores the scales, because the tour ends with this
                // arrangement.
                stage.Pages.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                stage.Numbers.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
                Say("静止：ダイアログ、数字40個、スクロール", "At rest: a dialog, 40 numbers, a scroll view");
            });
            At(2260, () => w.AddCommonNoTitleWindow(WindowManager.AddMode.Change, "Win_Rest", Parameters(
                null, null, "何も変わらないフレーム", "Frames in which nothing changes"), 1, 0f, OnButton, OnButton, OnButton, OnButton));
        }

        private void At(int at, Action step) => _steps.Add((at, step));

        private void Say(string ja, string en) => _stage.Caption.Content = _japanese ? ja : en;

        /// <summary>
        /// Builds a fresh dictionary for one dialog in the chosen language. Extra pairs are written
        /// last, so they replace a default with the same key instead of throwing.
        /// </summary>
        private Dictionary<string, string> Parameters(string? titleJa, string? titleEnglish, string messageJa, string messageEnglish, params (string Key, string Value)[] more)
        {
            var p = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [WindowManager.KeyMessage] = _japanese ? messageJa : messageEnglish,
                [WindowManager.KeyCloseClickSound] = GameConstants.SeButtonOff,
            };
            // The title key is left out altogether unless both languages are given, which is how
            // the dialogs without a title call this.
            if (titleJa is not null && titleEnglish is not null)
            {
                p[WindowManager.KeyTitle] = _japanese ? titleJa : titleEnglish;
            }

            foreach (var (key, value) in more)
            {
                p[key] = value;
            }

            return p;
        }

        /// <summary>Every button goes back one window; the close button's own default does the same.</summary>
        private void OnButton(GameObject? go, WindowManager.ButtonType type)
        {
            // Reads the current window at the time of the click, so one handler serves all the
            // dialogs. With Win_B open it returns to Win_A, and with no current window it passes
            // 0.
            var w = World.Get<WindowManager>();
            w.CloseWindow(w.GetCurrentWindow()?.PreviousId ?? 0);
        }

        /// <summary>
        /// Only records the start, target and frame; OnUpdate does the moving. Starting from the
        /// present position keeps the motion continuous even if a viewer has left the pages
        /// somewhere else.
        /// </summary>
        private void Glide(float to)
        {
            if (_stage.Pager is null)
            {
                return;
            }

            _pageFrom = _stage.Pager.NormalizedPosition.X;
            _pageTo = to;
            _pageStart = _frame;
        }

        private void Burst(Vector2 at)
        {
            var template = World.Resources.Load(ResourcePaths.TapStar) as GameObject;
            // A missing star template skips the burst and leaves the rest of the tour running.
            if (template is null)
            {
                return;
            }

            var star = World.Instantiate(template, _stage.Stars.Transform);
            star.RectTransform!.AnchoredPosition = at;
            star.GetComponent<UIParticleSystem>()?.Play();
            // The delayed destroy lets the particles play out, and stops finished stars from
            // piling up under the Stars group.
            World.Destroy(star, TouchEffect.DestroyTime);
        }

        /// <summary>
        /// Steps run first, then the glide, then the managers, so a dialog opened by a step is
        /// already known to the WindowManager when it updates in the same frame.
        /// </summary>
        protected override void OnUpdate()
        {
            _frame++;
            while (_next < _steps.Count && _steps[_next].Frame <= _frame)
            {
                // The index advances before the step is invoked, so a step that throws is not run
                // again. The loop lets several due steps run in one frame, and once the list is
                // used up the tour does not restart.
                _steps[_next++].Step();
            }

            // A hand drag of the pages, 30 frames long, that lets the pager settle on the nearest page.
            if (_pageTo >= 0f && _stage.Pager is { } pager && !pager.IsDragging)
            {
                // Progress starts at 0 in the frame that called Glide and reaches 1 thirty frames
                // later. The smoothing eases both ends: from 0 to 0.5, starting at frame 1770, X
                // is 0.25 at 1785 and 0.5 at 1800.
                var t = Math.Min(1f, (_frame - _pageStart) / 30f);
                pager.NormalizedPosition = pager.NormalizedPosition with { X = float.Lerp(_pageFrom, _pageTo, t * t * (3f - (2f * t))) };
                if (t >= 1f)
                {
                    // Cleared so that the glide stops writing the position, which leaves the pager
                    // free for settling and for hand drags.
                    _pageTo = -1f;
                    pager.EndMovePage();
                }
            }

            World.Get<AudioManager>().Update();
            World.Get<WindowManager>().Update();
            World.Get<PageManager>().Update();
            if (World.Input.PointerDown)
            {
                World.Find<TouchEffect>()?.PlayEffect();
            }

            // Back is passed on only while a window is drawn, so pressing it between dialogs does
            // nothing here.
            if (World.Input.BackPressed && World.Get<WindowManager>().IsDrawWindow())
            {
                World.Get<WindowManager>().OnClickEscape();
            }
        }
    }
}
