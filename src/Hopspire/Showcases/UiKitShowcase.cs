/*
 * Builds one canvas of UI widgets over a small 3D scene. Populate first paints the sprites in Art,
 * which the builder methods share, then calls a method per area: WorldLabel, Dialog, Controls,
 * List and Gauge. These rest on UiBox, which creates a centred rectangle, and on Panel, PillButton
 * and Label, which add graphics to one. Three components keep the scene moving afterwards:
 * AutoScroll and GaugeSpinner follow the world clock, and TapStars answers the pointer and a timer
 * of its own.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;

namespace Hopspire.Showcases;

/// <summary>
/// The UI toolkit on its own: a nine-patch dialog with rich text in both languages, pill buttons with outlines, a toggle
/// and a slider, a scroll view with a fitted list, a radial gauge, tap stars, and a world-space label over a 3D block.
/// </summary>
public static class UiKitShowcase
{
    public static readonly Showcase Definition = new("uikit", "UI toolkit: dialog, text, buttons, scroll view, gauge, tap stars", Build)
    {
        Tour = [(60, "everything at rest"), (200, "the list scrolled and the gauge filled further")],
    };

    private static readonly Color Navy = Color.FromHex("#26305A");
    private static readonly Color Coral = Color.FromHex("#FF7A8A");
    private static readonly Color Mint = Color.FromHex("#7ED9B6");
    private static readonly Color Sky = Color.FromHex("#BFE6FF");
    private static readonly Color Sun = Color.FromHex("#FFC86B");

    private static void Build(World world)
    {
        world.Scenes.Register("UiKit", _ => Populate(world));
        world.Scenes.LoadScene("UiKit");
    }

    private static void Populate(World world)
    {
        var art = new Art();
        var fonts = world.UI.Fonts;

        var cameraObject = new GameObject(world, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.5f, -8f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.BackgroundColor = Sky;
        var light = new GameObject(world, "Light");
        light.Transform.LocalEulerAngles = new Vector3(45f, -30f, 0f);
        light.AddComponent<Light>().Intensity = 0.8f;
        var block = new GameObject(world, "Block");
        block.Transform.Position = new Vector3(0f, -2.9f, 0f);
        block.Transform.LocalScale = new Vector3(2.4f, 0.8f, 2f);
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube();
        renderer.SharedMaterial = new Material("Block") { Color = Color.FromHex("#9BD77A") };
        WorldLabel(world, block.Transform.Position + new Vector3(0f, 0.7f, -0.6f), art, fonts);

        var canvasObject = new GameObject(world, "Common_Canvas", rect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();

        var header = Panel("Header", canvas.Transform, art, Navy, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 96f));
        // Panel leaves the pivot in the middle, which would put the centre of the bar 20 below the
        // top edge. With the pivot on the top edge, and the position set again after it, the bar's
        // upper edge lies there.
        header.Pivot = new Vector2(0.5f, 1f);
        header.AnchoredPosition = new Vector2(0f, -20f);
        var title = Label("Title", header, fonts.Japanese, "<b>UI キット</b>  <size=30>toolkit</size>", 44f, Color.White, TextAnchor.MiddleCenter);
        title.RectTransform.Stretch();

        Dialog(canvas.Transform, art, fonts);
        Controls(canvas.Transform, art, fonts);
        List(canvas.Transform, art, fonts);
        Gauge(canvas.Transform, art, fonts);

        var stars = UiBox("Stars", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        stars.Stretch();
        stars.GameObject.AddComponent<TapStars>().Setup(art.Star);
    }

    private static void Dialog(Transform parent, Art art, FontLibrary fonts)
    {
        // The shadow is the window's own shape, 6 units to the right and 6 down (164 against 170).
        // It is a sibling made before the window, so the window covers it.
        var shadow = UiBox("Shadow", parent, new Vector2(6f, 164f), new Vector2(560f, 420f)).GameObject.AddComponent<Image>();
        shadow.Sprite = art.Panel;
        shadow.Type = ImageType.Sliced;
        shadow.Color = Navy.WithAlpha(0.18f);
        var window = UiBox("Win_Common2Button", parent, new Vector2(0f, 170f), new Vector2(560f, 420f));
        var face = window.GameObject.AddComponent<Image>();
        face.Sprite = art.Panel;
        face.Type = ImageType.Sliced;
        var band = Panel("Title", window, art, Coral, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(560f, 84f));
        band.Pivot = new Vector2(0.5f, 1f);
        band.AnchoredPosition = Vector2.Zero;
        Label("Text", band, fonts.Japanese, "お知らせ", 40f, Color.White, TextAnchor.MiddleCenter).RectTransform.Stretch();

        var message = UiBox("Message", window, new Vector2(0f, 10f), new Vector2(480f, 200f));
        var body = Label("Text", message, fonts.Japanese,
            "<color=#FF5C7A>赤い文字</color>と<b>太字</b>、そして<link=\"https://example.org\"><color=#3C8DDE>リンク</color></link>。"
            + "長い文章は句読点を前の文字と一緒に保ったまま折り返します。\nEnglish text wraps at spaces: <i>quick brown fox</i>.",
            26f, Navy, TextAnchor.UpperLeft);
        body.LineSpacing = 1.15f;
        body.RectTransform.Stretch();

        // Buttons 220 wide at -130 and 130 leave 40 units between them and 40 to each side of the
        // 560 wide window.
        PillButton("LeftButton", window, art, fonts.Japanese, "いいえ", new Vector2(-130f, -150f), Color.FromHex("#B7C0D8"));
        PillButton("RightButton", window, art, fonts.Japanese, "はい", new Vector2(130f, -150f), Mint);
    }

    private static void Controls(Transform parent, Art art, FontLibrary fonts)
    {
        var row = UiBox("Controls", parent, new Vector2(0f, -110f), new Vector2(560f, 80f));
        var toggleBox = UiBox("Toggle", row, new Vector2(-230f, 0f), new Vector2(56f, 56f));
        var back = toggleBox.GameObject.AddComponent<Image>();
        back.Sprite = art.Pill;
        back.Type = ImageType.Sliced;
        back.Color = Color.FromHex("#E4E9F5");
        var check = UiBox("Checkmark", toggleBox, Vector2.Zero, new Vector2(34f, 34f)).GameObject.AddComponent<Image>();
        check.Sprite = art.Pill;
        check.Type = ImageType.Sliced;
        check.Color = Mint;
        var toggle = toggleBox.GameObject.AddComponent<Toggle>();
        // The check mark is the graphic that shows the state, the background the one that reacts
        // to the pointer. Both are wired before IsOn is set.
        toggle.Graphic = check;
        toggle.TargetGraphic = back;
        toggle.IsOn = true;
        Label("Label", UiBox("ToggleLabel", row, new Vector2(-120f, 0f), new Vector2(150f, 56f)), fonts.Japanese, "サウンド", 26f, Navy, TextAnchor.MiddleLeft)
            .RectTransform.Stretch();

        var sliderBox = UiBox("Slider", row, new Vector2(130f, 0f), new Vector2(280f, 24f));
        var track = sliderBox.GameObject.AddComponent<Image>();
        track.Sprite = art.Pill;
        track.Type = ImageType.Sliced;
        track.Color = Color.FromHex("#E4E9F5");
        var fillArea = UiBox("Fill Area", sliderBox, Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        var fill = UiBox("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = art.Pill;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = Sun;
        var handleArea = UiBox("Handle Slide Area", sliderBox, Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        var handle = UiBox("Handle", handleArea, Vector2.Zero, new Vector2(40f, 40f));
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = art.Pill;
        knob.Type = ImageType.Sliced;
        handle.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -3f);
        var slider = sliderBox.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        // Set after FillRect and HandleRect, so the value has parts to move.
        slider.Value = 0.65f;
    }

    private static void List(Transform parent, Art art, FontLibrary fonts)
    {
        var frame = UiBox("Scroll View", parent, new Vector2(-120f, -330f), new Vector2(340f, 300f));
        var face = frame.GameObject.AddComponent<Image>();
        face.Sprite = art.Panel;
        face.Type = ImageType.Sliced;
        // Once the anchors lie at the frame's corners, a size of -24 means 24 less than the frame:
        // an inset of 12 per side, leaving 316 by 276.
        var viewport = UiBox("Viewport", frame, Vector2.Zero, new Vector2(-24f, -24f));
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiBox("Content", viewport, Vector2.Zero, new Vector2(0f, 0f));
        // Fixed to the top edge with its pivot there, so the content grows downwards. Its zero
        // height is a start value that the ContentSizeFitter replaces.
        content.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.Padding = new RectOffset(4f, 4f, 4f, 4f);
        layout.ChildForceExpandHeight = false;
        // Twelve items of 56, eleven gaps of 8 and 8 of padding make 768 units, well over the 276
        // of the viewport, so there is something to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 1; i <= 12; i++)
        {
            var item = UiBox("Item", content, Vector2.Zero, new Vector2(100f, 56f));
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 56f;
            var bg = item.GameObject.AddComponent<Image>();
            bg.Sprite = art.Pill;
            bg.Type = ImageType.Sliced;
            bg.Color = i % 2 == 0 ? Color.FromHex("#EAF6FF") : Color.FromHex("#FFF1E0");
            var text = Label("Text", item, fonts.Japanese, $"アイテム {i}  <color=#8A93B0>Item {i}</color>", 24f, Navy, TextAnchor.MiddleLeft);
            text.RectTransform.Stretch();
            // Moves just the left edge in by 20, after Stretch has fitted the text to the item.
            text.RectTransform.OffsetMin = new Vector2(20f, 0f);
        }

        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        frame.GameObject.AddComponent<AutoScroll>().Scroll = scroll;
        // A fully transparent image still gives the pointer a surface to drag on, also in the gaps
        // between items.
        viewport.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
    }

    private static void Gauge(Transform parent, Art art, FontLibrary fonts)
    {
        // The ring is three stacked discs: a pale one, the coloured fill of the same 200 size, and
        // one of 140 on top that leaves a band 30 wide.
        var ring = UiBox("Gauge", parent, new Vector2(190f, -330f), new Vector2(200f, 200f));
        var back = ring.GameObject.AddComponent<Image>();
        back.Sprite = art.Disc;
        back.Color = Color.FromHex("#E4E9F5");
        var fill = UiBox("Fill", ring, Vector2.Zero, new Vector2(200f, 200f)).GameObject.AddComponent<Image>();
        fill.Sprite = art.Disc;
        fill.Color = Coral;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        var hole = UiBox("Hole", ring, Vector2.Zero, new Vector2(140f, 140f)).GameObject.AddComponent<Image>();
        hole.Sprite = art.Disc;
        var value = Label("Value", hole.RectTransform, fonts.Latin, "0%", 40f, Navy, TextAnchor.MiddleCenter);
        value.FontStyle = FontStyle.Bold;
        value.RectTransform.Stretch();
        ring.GameObject.AddComponent<GaugeSpinner>().Setup(fill, value);
    }

    private static void WorldLabel(World world, Vector3 at, Art art, FontLibrary fonts)
    {
        var go = new GameObject(world, "PlayerCanvas", rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.DynamicPixelsPerUnit = 2f;
        go.RectTransform!.SizeDelta = new Vector2(260f, 64f);
        go.Transform.Position = at;
        // Turns canvas units into world units: 260 by 64 becomes about 1.56 by 0.38.
        go.Transform.LocalScale = new Vector3(0.006f, 0.006f, 0.006f);
        var bubble = go.AddComponent<Image>();
        bubble.Sprite = art.Pill;
        bubble.Type = ImageType.Sliced;
        bubble.Color = Color.White.WithAlpha(0.92f);
        var text = Label("Coin", go.RectTransform, fonts.Japanese, "<color=#E8A317>●</color> コイン +10", 30f, Navy, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
    }

    /// <summary>
    /// The anchor is a single point of the parent, so size stays absolute and position counts from
    /// that point to the middle of the panel. Callers that want an edge there change the pivot
    /// afterwards.
    /// </summary>
    private static RectTransform Panel(string name, Transform parent, Art art, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiBox(name, parent, position, size);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = art.Panel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return rt;
    }

    private static void PillButton(string name, RectTransform parent, Art art, Font font, string caption, Vector2 position, Color color)
    {
        var rt = UiBox(name, parent, position, new Vector2(220f, 80f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = art.Pill;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.ColorTint | Transition.Scale;
        var label = Label("Text", rt, font, caption, 32f, Color.White, TextAnchor.MiddleCenter);
        label.FontStyle = FontStyle.Bold;
        label.RectTransform.Stretch();
        var outline = label.GameObject.AddComponent<Outline>();
        outline.EffectColor = Navy.WithAlpha(0.6f);
        outline.EffectDistance = new Vector2(2f, -2f);
    }

    /// <summary>
    /// The size is read from the parent at this moment, so the parent must already have its own;
    /// callers stretch the label to keep it fitted later.
    /// </summary>
    private static Text Label(string name, RectTransform parent, Font font, string content, float size, Color color, TextAnchor alignment)
    {
        var text = UiBox(name, parent, Vector2.Zero, parent.Rect.Size).GameObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Content = content;
        // Text ignores the pointer, so a click on a caption reaches the button behind it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Anchors and pivot lie in the middle, so position is an offset from the parent's centre and
    /// size is absolute. Callers that need other anchors set them on the result. The rect flag
    /// gives the object the RectTransform that is returned.
    /// </summary>
    private static RectTransform UiBox(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent, rect: true).RectTransform!;
        rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rt;
    }

    /// <summary>Procedural sprites: a rounded panel and a pill for nine-patches, a disc and a star.</summary>
    private sealed class Art
    {
        public Art()
        {
            // The corner of 28 pixels plus a margin of 1 fits inside the border of 32, so
            // stretching leaves it round.
            Panel = NinePatch("Panel", 96, 28f, 32f);
            // The corner radius reaches the full half size, so the texture is close to a circle.
            // Borders of 31 on both sides leave 2 of the 64 pixels in the middle to stretch, which
            // turns it into a pill in a wider box.
            Pill = NinePatch("Pill", 64, 32f, 31f);
            var disc = Paint("Disc", 128, (x, y) => Coverage(Vector2.Distance(new Vector2(x, y), new Vector2(64f)) - 62f));
            Disc = new Sprite("Disc", disc, new RectangleF(0, 0, 128, 128), new Vector2(0.5f));
            // Pixels become units of 30 around the centre, with y turned to point up, so a tip of
            // length 1 ends 30 pixels out.
            var star = Paint("Star", 64, (x, y) => StarCoverage(new Vector2(x - 32f, 32f - y) / 30f));
            Star = new Sprite("Star", star, new RectangleF(0, 0, 64, 64), new Vector2(0.5f));
        }

        public Sprite Panel { get; }

        public Sprite Pill { get; }

        public Sprite Disc { get; }

        public Sprite Star { get; }

        private static Sprite NinePatch(string name, int size, float radius, float border)
        {
            var half = size / 2f;
            var texture = Paint(name, size, (x, y) =>
            {
                // Abs folds the four corners onto one; q is then the offset from the centre of
                // that corner's arc. For the panel the arc centre is 48 - 28 - 1 = 19 pixels from
                // the middle on each axis.
                var q = new Vector2(MathF.Abs(x - half), MathF.Abs(y - half)) - new Vector2(half - radius - 1f);
                // Signed distance to the rounded outline: the first term counts beyond the arc
                // centre, the second within it. On the panel's middle line, 47 pixels out, q is
                // (28, -19), so 28 + 0 - 28 = 0, exactly on the edge.
                var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                return Coverage(outside);
            });
            return new Sprite(name, texture, new RectangleF(0, 0, size, size), new Vector2(0.5f), new Vector4(border));
        }

        /// <summary>
        /// Turns a distance in pixels into opacity over an edge one pixel wide: -0.5 or less is
        /// solid, 0 gives half, 0.5 or more is clear.
        /// </summary>
        private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

        private static float StarCoverage(Vector2 p)
        {
            // A rounded five-pointed star from its polar outline.
            var angle = MathF.Atan2(p.Y, p.X) - (MathF.PI / 2f);
            // The angle counts from straight up. The size of the cosine is 1 at 0 and at 72
            // degrees and 0 at 36, so five tips come out evenly and the outline closes without a
            // seam.
            var k = MathF.Cos(5f * angle * 0.5f);
            // The radius runs from 0.55 in the notches to 1 at the tips; the sixth power keeps the
            // tips narrow.
            var outline = 0.55f + (0.45f * MathF.Pow(MathF.Abs(k), 6f));
            return Math.Clamp((outline - p.Length()) * 30f, 0f, 1f);
        }

        /// <summary>
        /// Calls alpha once per pixel and stores the answer as opacity. It must lie between 0 and
        /// 1, as it is scaled to a byte.
        /// </summary>
        private static Texture2D Paint(string name, int size, Func<float, float, float> alpha)
        {
            var texture = new Texture2D(name, size, size) { MipMaps = false };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Samples the middle of the pixel, which keeps the shapes symmetrical about
                    // size / 2.
                    var a = alpha(x + 0.5f, y + 0.5f);
                    // The colour stays white, so Image.Color decides the tint and one sprite
                    // serves many colours.
                    texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
                }
            }

            texture.Apply();
            return texture;
        }
    }

    /// <summary>Bursts a star shower where the pointer goes down, and now and then by itself.</summary>
    private sealed class TapStars : Component
    {
        private Sprite? _star;
        // The first burst waits longer than 20 frames can last (a frame counts at most 0.1 s), so early pictures are still.
        private float _next = 2.5f;

        public void Setup(Sprite sprite) => _star = sprite;

        protected override void OnUpdate()
        {
            if (World.Input.PointerDown)
            {
                Burst(World.Input.PointerPosition);
            }

            _next -= World.Time.DeltaTime;
            if (_next <= 0f)
            {
                _next = 1.2f;
                Burst(new Vector2(World.Screen.Width * World.Random.Range(0.2f, 0.8f), World.Screen.Height * World.Random.Range(0.55f, 0.85f)));
            }
        }

        private void Burst(Vector2 screen)
        {
            var rt = (RectTransform)Transform;
            // Children are placed in the layer's own units, so the pixel position is converted
            // first; where that fails no burst is shown.
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out var local))
            {
                return;
            }

            var go = new GameObject("TapStar", Transform, rect: true);
            go.RectTransform!.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), local, new Vector2(10f, 10f));
            var particles = go.AddComponent<UIParticleSystem>();
            particles.Sprite = _star;
            particles.BurstCount = 14;
            particles.StartSize = new Vector2(26f, 44f);
            particles.SizeOverLife = new Vector2(1f, 0.4f);
            particles.StartColor = Sun;
            particles.EndColor = Coral.WithAlpha(0f);
            particles.Play();
            // Each burst has an object of its own, removed after a delay so that they do not pile
            // up.
            World.Destroy(go, 1f);
        }
    }

    /// <summary>Scrolls the list down and back up, so pictures taken at different frames differ.</summary>
    private sealed class AutoScroll : Component
    {
        public ScrollRect? Scroll { get; set; }

        protected override void OnUpdate()
        {
            // The user's drag or press wins; without this the next update would overwrite the
            // position.
            if (Scroll is null || Scroll.IsDragging || World.Input.PointerHeld)
            {
                return;
            }

            var t = World.Time.Time;
            // 1 is the top of the list and 0 the bottom. The cosine starts at the top, reaches the
            // bottom after about 5.2 seconds and is back after 10.5. The place follows from the
            // clock, so after a pause the list goes on from where the clock is, not from where it
            // was left.
            Scroll.VerticalNormalizedPosition = 1f - (0.5f * (1f - MathF.Cos(t * 0.6f)));
        }
    }

    /// <summary>Fills the radial gauge over and over and prints the percentage.</summary>
    private sealed class GaugeSpinner : Component
    {
        private Image? _fill;
        private Text? _value;
        /// <summary>
        /// Last percentage written; -1 matches no real value, so the first update writes the text.
        /// </summary>
        private int _shown = -1;

        public void Setup(Image image, Text label)
        {
            _fill = image;
            _value = label;
        }

        protected override void OnUpdate()
        {
            if (_fill is null || _value is null)
            {
                return;
            }

            // One lap takes 5 seconds: at 6 seconds 1.2 wraps to 0.2, a fifth of the ring. The
            // remainder stays below 1, so the number ends at 99 before it starts again.
            var amount = (World.Time.Time * 0.2f) % 1f;
            _fill.FillAmount = amount;
            var percent = (int)(amount * 100f);
            // The arc moves each frame, but the text is rewritten only when the whole number
            // changes.
            if (percent != _shown)
            {
                _shown = percent;
                _value.Content = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            }
        }
    }
}
