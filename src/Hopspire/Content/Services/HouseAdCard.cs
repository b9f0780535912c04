/*
 * Builds the full-screen house advertisement on the caller's root object and returns handles to
 * the parts that move or change while it runs. Build works from back to front: backdrop and
 * drifters, top bar with countdown and close button, the card sheet, then caption and progress
 * bar. BuildCountdown and BuildCard fill properties of the instance, whereas Moon and
 * BuildDrifters return what they make. Nothing here keeps time or handles clicks; the owner drives
 * the ring, texts, bar and floating parts through the properties.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using static Hopspire.Content.Services.CardKit;

namespace Hopspire.Content.Services;

/// <summary>
/// The house advertisement for the companion app: a violet-to-pink sky with drifting notes, the app's icon popping
/// out of a white card with its name, tagline, rating and store ribbon, a countdown ring and a close button at the
/// top, and a caption with a progress bar at the bottom.
/// </summary>
public sealed class HouseAdCard
{
    public const string AppName = "Orbitone";

    private static readonly Color White = Color.White;
    private static readonly Color Navy = ToColor(ServiceArt.Navy);

    private HouseAdCard(GameObject root) => Root = root;

    public GameObject Root { get; }

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>The card with its icon and moons, scaled as one when it pops in.</summary>
    public RectTransform Sheet { get; private set; } = null!;

    public RectTransform Icon { get; private set; } = null!;

    /// <summary>Little planets floating beside the icon.</summary>
    public RectTransform[] Moons { get; private set; } = [];

    public RectTransform[] Drifters { get; private set; } = [];

    public Image CountdownFill { get; private set; } = null!;

    public Text CountdownText { get; private set; } = null!;

    public Image CountdownStar { get; private set; } = null!;

    /// <summary>
    /// Active as soon as Build returns and not tied to the countdown here; whoever shows the card
    /// decides what a press does.
    /// </summary>
    public Button Close { get; private set; } = null!;

    public Text Caption { get; private set; } = null!;

    /// <summary>
    /// Pinned by its left edge, so a larger width grows it to the right. It starts 16 wide, equal
    /// to its height, and half progress is a width of 240.
    /// </summary>
    public RectTransform ProgressFill { get; private set; } = null!;

    /// <summary>
    /// Full width for ProgressFill, in canvas units. It repeats the width of the track made in
    /// Build, so the two numbers have to change together.
    /// </summary>
    public float ProgressWidth { get; private set; }

    /// <summary>
    /// Chosen in the card's language but not displayed by Build, so the owner can assign it to
    /// Caption later without knowing the language.
    /// </summary>
    public string RewardedCaption { get; private set; } = string.Empty;

    /// <summary>
    /// The japanese flag picks fonts, texts and a few sizes, while personalised affects just the
    /// small line that names the kind of advertisement.
    /// </summary>
    public static HouseAdCard Build(GameObject root, ServiceArt art, FontLibrary fonts, bool japanese, bool personalised)
    {
        var card = new HouseAdCard(root) { Group = OverlayCanvas(root) };
        var text = japanese ? fonts.Japanese : fonts.Latin;
        var t = root.Transform;

        Picture(Stretched("Backdrop", t), art.Backdrop, White, raycast: true);
        card.Drifters = BuildDrifters(Stretched("Drifters", t), art);

        var top = Pinned("TopBar", t, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640f, 140f));
        var badge = Pinned("Badge", top, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(japanese ? 96f : 84f, 46f));
        Picture(badge, art.Pill, White.WithAlpha(0.9f), sliced: true);
        Label(Stretched("Text", badge), text, japanese ? "広告" : "AD", 26f, ToColor(ServiceArt.Violet), TextAnchor.MiddleCenter, bold: true);
        card.BuildCountdown(Pinned("Countdown", top, new Vector2(1f, 0.5f), new Vector2(-128f, 0f), new Vector2(84f, 84f)), art, fonts.Latin);
        // Offsets count from the bar's right edge: the button covers 28 to 108 and the countdown
        // 128 to 212, which leaves 20 between them.
        var close = Pinned("Btn_Close", top, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(80f, 80f));
        var closeFace = Picture(close, art.Disc, White.WithAlpha(0.94f), raycast: true);
        Picture(Box("Icon", close, Vector2.Zero, new Vector2(52f, 52f)), art.Cross, Navy);
        card.Close = Button(close, closeFace);

        card.Sheet = Stretched("Sheet", t);
        card.BuildCard(card.Sheet, art, fonts, text, japanese, personalised);

        card.Caption = Label("Caption", t, new Vector2(0f, -420f), new Vector2(580f, 60f), text,
            japanese ? "最後まで見ると コイン+30" : "Watch to the end for +30 coins", 32f, White, TextAnchor.MiddleCenter, bold: true);
        Outlined(card.Caption, Navy.WithAlpha(0.35f), 2f);
        card.RewardedCaption = japanese ? "ごほうびゲット！ とじて受け取ろう" : "Reward earned! Close to collect";
        var track = Box("Progress", t, new Vector2(0f, -480f), new Vector2(480f, 16f));
        Picture(track, art.Pill, White.WithAlpha(0.35f), sliced: true);
        card.ProgressWidth = 480f;
        card.ProgressFill = Pinned("Fill", track, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(16f, 16f));
        Picture(card.ProgressFill, art.Pill, White, sliced: true);
        return card;
    }

    private void BuildCountdown(RectTransform ring, ServiceArt art, Font latin)
    {
        Picture(ring, art.Disc, ToColor(ServiceArt.Navy).WithAlpha(0.22f));
        Picture(Box("Track", ring, Vector2.Zero, new Vector2(84f, 84f)), art.Ring, White.WithAlpha(0.35f));
        CountdownFill = Picture(Box("Fill", ring, Vector2.Zero, new Vector2(84f, 84f)), art.Ring, ToColor(ServiceArt.Sun));
        // FillMethod and FillAmount act on an image of the Filled type; with an amount of 1 the
        // ring starts complete over its paler track.
        CountdownFill.Type = ImageType.Filled;
        CountdownFill.FillMethod = FillMethod.Radial360;
        CountdownFill.FillOrigin = 2;
        CountdownFill.FillAmount = 1f;
        CountdownText = Label(Stretched("Seconds", ring), latin, string.Empty, 36f, White, TextAnchor.MiddleCenter, bold: true);
        CountdownStar = Picture(Box("Star", ring, new Vector2(0f, 1f), new Vector2(44f, 44f)), art.Star, ToColor(ServiceArt.Sun));
        // The star shares the ring's middle with the seconds text, so it starts hidden to keep the
        // two from overlapping.
        CountdownStar.GameObject.SetActive(false);
    }

    private void BuildCard(Transform parent, ServiceArt art, FontLibrary fonts, Font text, bool japanese, bool personalised)
    {
        var centre = new Vector2(0f, -70f);
        var size = new Vector2(520f, 560f);
        PanelShadow("CardShadow", parent, art, centre, size);
        var card = Box("Card", parent, centre, size);
        Picture(card, art.Panel, White, sliced: true);

        Moons =
        [
            Moon(parent, art, ToColor(ServiceArt.Mint), new Vector2(-200f, 330f), 34f),
            Moon(parent, art, ToColor(ServiceArt.Sun), new Vector2(196f, 210f), 24f),
            Moon(parent, art, White, new Vector2(168f, 372f), 16f),
        ];
        // A child of the sheet instead of the card, added after it so that it draws on top. It
        // spans y 125 to 375 and the card's top edge is at 210, so 165 of its 250 units stick out
        // above.
        Icon = Box("Icon", parent, new Vector2(0f, 250f), new Vector2(250f, 250f));
        Picture(Icon, art.AppIcon, White);

        var name = Label("Name", card, new Vector2(0f, 130f), new Vector2(480f, 80f), fonts.Latin, AppName, 62f, Navy, TextAnchor.MiddleCenter, bold: true);
        name.Color = ToColor(ServiceArt.Violet);
        var tagline = Label("Tagline", card, new Vector2(0f, 35f), new Vector2(440f, 100f), text,
            japanese ? "リズムにのって、星のあいだを\nくるくる飛びまわろう！" : "Tap to the beat and spin\nthrough the stars!", 30f, Navy, TextAnchor.MiddleCenter);
        tagline.LineSpacing = 1.2f;

        var rating = Box("Rating", card, new Vector2(0f, -60f), new Vector2(360f, 44f));
        for (var i = 0; i < 5; i++)
        {
            // Steps of 42 leave 2 units between the 40-wide stars: centres run from -120 to 48, so
            // the last star ends at 68, ahead of the score's box at 95.
            Picture(Box("Star", rating, new Vector2(-120f + (i * 42f), 0f), new Vector2(40f, 40f)), art.Star, ToColor(ServiceArt.Sun));
        }

        Label("Score", rating, new Vector2(135f, 0f), new Vector2(80f, 44f), fonts.Latin, "4.8", 30f, Navy.WithAlpha(0.75f), TextAnchor.MiddleLeft, bold: true);

        var ribbon = Box("Store", card, new Vector2(0f, -150f), new Vector2(420f, 80f));
        Picture(ribbon, art.Pill, ToColor(ServiceArt.Violet), sliced: true);
        var store = Label(Stretched("Text", ribbon), text, japanese ? "iOS・Androidで無料配信中" : "Free on iOS & Android", japanese ? 28f : 30f, White, TextAnchor.MiddleCenter, bold: true);
        Outlined(store, Navy.WithAlpha(0.3f), 1.5f);

        var kind = personalised
            ? (japanese ? "パーソナライズ広告" : "Personalised ad")
            : (japanese ? "パーソナライズなしの広告" : "Non-personalised ad");
        Label("Kind", card, new Vector2(0f, -235f), new Vector2(440f, 40f), text, kind, 22f, Navy.WithAlpha(0.5f), TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Takes one size for both sides, so the disc stays round, and returns the transform for the
    /// Moons array.
    /// </summary>
    private static RectTransform Moon(Transform parent, ServiceArt art, Color color, Vector2 position, float size)
    {
        var moon = Box("Moon", parent, position, new Vector2(size, size));
        Picture(moon, art.Disc, color);
        return moon;
    }

    private static RectTransform[] BuildDrifters(RectTransform layer, ServiceArt art)
    {
        // Notes and sparkles spread over the sky; the screen moves them upwards.
        ReadOnlySpan<Vector3> spots =
        [
            new(0.12f, 0.18f, 46f), new(0.86f, 0.30f, 38f), new(0.22f, 0.52f, 30f), new(0.78f, 0.66f, 52f),
            new(0.08f, 0.82f, 34f), new(0.55f, 0.92f, 28f), new(0.92f, 0.08f, 30f), new(0.40f, 0.05f, 40f),
        ];
        var result = new RectTransform[spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            // X and Y are fractions of the layer and become the anchor; Z is the side length. The
            // first spot lies 12% across and 18% up, 46 units wide. The anchored position stays
            // zero, so spots spread with the screen size.
            var s = spots[i];
            var rt = new GameObject(i % 2 == 0 ? "Note" : "Sparkle", layer, rect: true).RectTransform!;
            rt.SetLayout(new Vector2(s.X, s.Y), new Vector2(s.X, s.Y), new Vector2(0.5f), Vector2.Zero, new Vector2(s.Z, s.Z));
            // Even indices get a note and odd ones a sparkle, while each third index from 0 is
            // more opaque. Index 3 is thus a sparkle at 0.55 and index 4 a note at 0.38.
            Picture(rt, i % 2 == 0 ? art.Note : art.Sparkle, Color.White.WithAlpha(i % 3 == 0 ? 0.55f : 0.38f));
            result[i] = rt;
        }

        return result;
    }
}
