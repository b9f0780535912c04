/*
 * Builds a one-scene demonstration of the advertising flow: Build registers and loads the scene,
 * and Populate lays out the board and hands its value labels and buttons to a Director. From then
 * on the Director drives everything by polling: each frame it compares the frame counter with
 * fixed cues, asks AdsManager for its state and rewrites the rows that changed. The buttons and
 * the timed cues share the same path into AdsManager, so a visitor can act before or after a cue.
 * Initialisation must finish before the first load is requested, and an advertisement that closes
 * starts the loading of the next.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Services;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Services.Ads;

namespace Hopspire.Showcases;

/// <summary>
/// The advertising and consent sequence on its own: a board over the first stage's wall shows the consent, the
/// advertising service and the rewarded advertisement as they change. With <c>--Consent:Status=required</c> the
/// consent form opens first and a director answers it (personalised); later it shows the house advertisement,
/// lets it count down to the reward and closes it; the next advertisement then loads. Its buttons work by hand too.
/// </summary>
public static class AdsShowcase
{
    public static readonly Showcase Definition = new("ads", "consent form, house advertisement with countdown and reward", Build)
    {
        Tour =
        [
            (90, "the consent form (with --Consent:Status=required)"),
            (400, "the house advertisement counting down"),
            (690, "countdown over: reward earned, close button pulsing"),
            (800, "closed: +30 coins, the next advertisement loading"),
            (900, "the next advertisement ready"),
        ],
    };

    /// <summary>
    /// The cues are matched by equality with the frame counter, so each fires at most once. They
    /// must stay in ascending order and in step with the Tour above: frame 90 shows the form before
    /// its answer at 150, 400 and 690 fall between showing at 330 and closing at 720, and 800 comes
    /// after the close.
    /// </summary>
    private const int AnswerConsentFrame = 150;
    private const int ConfirmConsentFrame = 175;
    private const int ShowAdFrame = 330;
    private const int CloseAdFrame = 720;

    private static void Build(World world)
    {
        world.Scenes.Register("Ads", _ => Populate(world));
        world.Scenes.LoadScene("Ads");
    }

    private static void Populate(World world)
    {
        var camera = new GameObject(world, "Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#BFE6FF");

        // Read once while the board is built; the font, the captions and the Director's texts all
        // follow this one answer.
        var japanese = GameMaster.GetLanguage(world) == SystemLanguage.Japanese;
        var art = ServiceArt.Of(world);
        var fonts = world.UI.Fonts;
        var font = japanese ? fonts.Japanese : fonts.Latin;

        var root = new GameObject(world, "Board", rect: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var wall = CardKit.Stretched("Wall", root.Transform).GameObject.AddComponent<RawImage>();
        wall.Texture = world.Resources.Load<Texture2D>(ResourcePaths.BackdropTexturePrefix + "1");
        wall.UvRect = new RectangleF(0f, 0f, 2.5f, 4.4f);
        // The wall is stretched over its parent, so it is kept out of raycasts and leaves the
        // pointer to the buttons.
        wall.RaycastTarget = false;

        var centre = new Vector2(0f, 150f);
        var size = new Vector2(560f, 560f);
        CardKit.PanelShadow("Shadow", root.Transform, art, centre, size);
        var panel = CardKit.Box("Panel", root.Transform, centre, size);
        CardKit.Picture(panel, art.Panel, Color.White, sliced: true);
        var header = CardKit.Pinned("Header", panel, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560f, 110f));
        CardKit.Picture(header, art.Panel, CardKit.ToColor(ServiceArt.Violet), sliced: true);
        // A strip without a sprite, in the header's own violet, along the header's bottom edge, so
        // that the edge towards the panel is straight.
        CardKit.Picture(CardKit.Pinned("Base", header, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(560f, 30f)), null, CardKit.ToColor(ServiceArt.Violet));
        CardKit.Label("Title", header, Vector2.Zero, new Vector2(520f, 100f), font, japanese ? "広告と同意" : "Ads and consent", 44f, Color.White, TextAnchor.MiddleCenter, bold: true);

        // The row index is a shared contract: the names below, the Director's _shown array and the
        // Show calls in Refresh all use 0 for consent, 1 for the ad kind, 2 for the service and 3
        // for the rewarded advertisement.
        var rows = new Text[4];
        var names = japanese
            ? new[] { "同意", "広告の種類", "広告サービス", "リワード広告" }
            : new[] { "Consent", "Ad kind", "Ad service", "Rewarded ad" };
        for (var i = 0; i < rows.Length; i++)
        {
            // Row centres fall at 120, 36, -48 and -132; with a height of 70 that leaves gaps of
            // 14, and the last row ends at -167, above the coin line whose top is at -190.
            var y = 120f - (i * 84f);
            var row = CardKit.Box("Row", panel, new Vector2(0f, y), new Vector2(500f, 70f));
            CardKit.Picture(row, art.Pill, Color.FromHex(i % 2 == 0 ? "#F2F4FA" : "#FFF4E6"), sliced: true);
            CardKit.Label("Name", row, new Vector2(-135f, 0f), new Vector2(190f, 60f), font, names[i], 26f, CardKit.ToColor(ServiceArt.Navy).WithAlpha(0.6f), TextAnchor.MiddleLeft);
            rows[i] = CardKit.Label("Value", row, new Vector2(95f, 0f), new Vector2(290f, 60f), font, "—", 28f, CardKit.ToColor(ServiceArt.Navy), TextAnchor.MiddleRight, bold: true);
        }

        var coins = CardKit.Label("Coins", panel, new Vector2(0f, -220f), new Vector2(500f, 60f), font, string.Empty, 34f, CardKit.ToColor(ServiceArt.Violet), TextAnchor.MiddleCenter, bold: true);

        var watch = PillButton(root.Transform, art, font, japanese ? "動画を見て +30" : "Watch for +30", new Vector2(0f, -260f), ServiceArt.Mint);
        var privacy = PillButton(root.Transform, art, font, japanese ? "プライバシー設定" : "Privacy options", new Vector2(0f, -380f), ServiceArt.Sky);

        var director = root.AddComponent<Director>();
        // Must run before the Director's first update, because Refresh writes through the row and
        // coin labels that are only set here.
        director.Setup(rows, coins, watch, privacy, japanese);
    }

    private static Button PillButton(Transform parent, ServiceArt art, Font font, string caption, Vector2 position, Color32 color)
    {
        var rt = CardKit.Box("Btn", parent, position, new Vector2(400f, 96f));
        var face = CardKit.Picture(rt, art.Pill, CardKit.ToColor(color), sliced: true, raycast: true);
        var label = CardKit.Label(CardKit.Stretched("Text", rt), font, caption, 34f, Color.White, TextAnchor.MiddleCenter, bold: true);
        CardKit.Outlined(label, CardKit.ToColor(ServiceArt.Navy).WithAlpha(0.45f), 2f);
        return CardKit.Button(rt, face);
    }

    /// <summary>Starts the sequence, answers the form and shows and closes the advertisement on cue, and keeps the board current.</summary>
    private sealed class Director : Component
    {
        private Text[] _rows = [];
        private Text _coins = null!;
        private bool _japanese;
        private bool _loadRequested;
        /// <summary>
        /// True from a successful DrawReward until Closed runs.
        /// </summary>
        private bool _showing;
        private int _earned;
        /// <summary>
        /// The text last written to each row; the entries start as null, so the first Show of a row
        /// always writes.
        /// </summary>
        private readonly string[] _shown = new string[4];

        public void Setup(Text[] values, Text coinLine, Button watch, Button privacy, bool ja)
        {
            _rows = values;
            _coins = coinLine;
            _japanese = ja;
            watch.OnClick = Watch;
            // The result is ignored because Refresh reads the consent status anew each frame.
            privacy.OnClick = () => World.Get<AdsManager>().RequestGdprMessage(_ => { });
        }

        protected override void OnStart()
        {
            var ads = World.Get<GameSettings>().Ads;
            // The list holds one rewarded unit, and the later calls pass index 0.
            World.Get<AdsManager>().Init(ads.AppId, [ads.RewardedUnitId]);
        }

        protected override void OnUpdate()
        {
            var ads = World.Get<AdsManager>();
            var frame = World.Time.FrameCount;
            // Looked up each frame, so both cues do nothing when no form is open, for instance
            // after it was answered by hand.
            if (HouseServiceHost.Find<ConsentFormScreen>(World) is { } form)
            {
                if (frame == AnswerConsentFrame)
                {
                    form.Select(true);
                }
                else if (frame == ConfirmConsentFrame)
                {
                    form.Confirm();
                }
            }

            // IsInitialized stays of interest after the start, so the flag limits this to a single
            // LoadAll.
            if (ads.IsInitialized && !_loadRequested)
            {
                _loadRequested = true;
                ads.LoadAll();
            }

            if (frame == ShowAdFrame)
            {
                Watch();
            }

            if (frame == CloseAdFrame)
            {
                // Finds nothing, and does nothing, if the advertisement was already closed by
                // hand.
                HouseServiceHost.Find<HouseAdScreen>(World)?.Close();
            }

            // Comes last so that the board reflects what the cues changed in this frame.
            Refresh(ads);
        }

        private void Watch()
        {
            var ads = World.Get<AdsManager>();
            // While an advertisement is up the first test stops a second request; a refused
            // DrawReward leaves the state untouched. Earning and closing are separate callbacks,
            // so closing alone adds no coins.
            if (_showing || !ads.DrawReward(0, () => _earned += GameConstants.CoinRewardAmount, Closed))
            {
                return;
            }

            // Set after DrawReward returns, which relies on Closed being called later and not from
            // inside that call.
            _showing = true;
        }

        private void Closed()
        {
            _showing = false;
            var ads = World.Get<AdsManager>();
            // The used advertisement is cleaned up before the next one is requested; row 3 then
            // reads loading until IsLoadReward(0) turns true.
            ads.CleanReward();
            ads.LoadReward();
        }

        private void Refresh(AdsManager ads)
        {
            var consent = ads.Consent.Status switch
            {
                ConsentStatus.NotRequired => _japanese ? "不要" : "not required",
                ConsentStatus.Required => _japanese ? "必要" : "required",
                ConsentStatus.Obtained => _japanese ? "取得済み" : "obtained",
                _ => _japanese ? "確認中" : "checking",
            };
            Show(0, consent);
            // A dash until a request exists; after that only the value "0" counts as personalised,
            // and a missing or different value reads as non-personalised.
            Show(1, ads.AdRequest is null ? "—" : ads.AdRequest.GetExtra("npa") == "0"
                ? (_japanese ? "パーソナライズ" : "personalised")
                : (_japanese ? "パーソナライズなし" : "non-personalised"));
            Show(2, ads.IsInitialized ? (_japanese ? "準備完了" : "ready") : ads.IsStopped ? (_japanese ? "停止" : "stopped") : (_japanese ? "起動中" : "starting"));
            // The first match wins: on screen outranks loaded, and loaded outranks loading, since
            // _loadRequested stays true once set.
            Show(3, _showing ? (_japanese ? "表示中" : "on screen")
                : ads.IsLoadReward(0) ? (_japanese ? "読み込み済み" : "loaded")
                : _loadRequested ? (_japanese ? "読み込み中" : "loading") : "—");
            // Written once, while the line is still blank, with the total earned at that moment.
            if (_earned > 0 && _coins.Content.Length == 0)
            {
                _coins.Content = _japanese ? $"コイン +{_earned} ゲット！" : $"+{_earned} coins earned!";
            }
        }

        private void Show(int row, string value)
        {
            if (_shown[row] != value)
            {
                _shown[row] = value;
                _rows[row].Content = value;
            }
        }
    }
}
