/*
 * Shows a number as a row of child images, one per character. Setup loads the glyphs, chooses the
 * number formats and moves Phase to Draw; before that a SetNumber call only stores its text. Each
 * SetNumber writes the text into a reused buffer and calls Layout, which reuses the slots it has,
 * adds missing ones and hides the rest. AnimationNumber runs CountStep once per frame, which calls
 * SetNumber until the end value is reached.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Services;

namespace Hopspire.UI;

/// <summary>
/// A number drawn from glyph sprites, one small image per character, laid out right to left. The element's box is
/// sized to the glyph row and placed by its alignment; the number can also count to a new value.
/// </summary>
public sealed class SpriteNumber : Component
{
    /// <summary>
    /// The order matters: Setup treats each value above Initialize as already set up. Text marks a
    /// failed load, after which nothing is laid out.
    /// </summary>
    public enum State
    {
        None = 0,
        Initialize = 1,
        Load = 2,
        Draw = 3,
        Animation = 4,
        Text = 5,
    }

    public enum Alignment
    {
        LU = 0,
        U = 1,
        RU = 2,
        L = 3,
        C = 4,
        R = 5,
        LD = 6,
        D = 7,
        RD = 8,
    }

    /// <summary>
    /// With Equality each digit takes the width of the glyph for 0, so the row does not jitter
    /// while counting; signs and separators keep their own width.
    /// </summary>
    public enum Packing
    {
        Stuff = 0,
        Equality = 1,
    }

    /// <summary>
    /// The set name and a glyph code: the set "text_numbers" gives "text_numbers_7" for 7 and
    /// "text_numbers_m" for minus.
    /// </summary>
    public const string SpriteNameFormat = "{0}_{1}";
    public const float DefaultAnimationTime = 0.3f;
    private const string RoutineName = "animNum";

    /// <summary>Glyph codes in slot-cache order: the ten digits, then minus, plus, point and comma.</summary>
    private const string GlyphCodes = "0123456789m+pc";

    public State Phase { get; set; }

    // The shown text lives in a character buffer, so counting numbers build no strings; the text is only made when read.
    private char[] _shown = new char[16];
    /// <summary>
    /// Only this many characters of _shown are valid; those beyond may be left from a longer text.
    /// </summary>
    private int _shownLength;
    /// <summary>
    /// Null means the text changed since it was last read, and the Number getter builds it anew.
    /// </summary>
    private string? _shownText = string.Empty;
    private char[] _laidOut = new char[16];
    private int _laidOutLength;
    private string? _laidOutText = string.Empty;
    /// <summary>
    /// Set when a count is cut short or requested while the object is hidden; OnEnable then shows
    /// EndNumber at once.
    /// </summary>
    private bool _endPending;

    /// <summary>The text the number shows.</summary>
    public string Number
    {
        get => _shownText ??= new string(_shown, 0, _shownLength);
        set => Store(value.AsSpan(), ref _shown, ref _shownLength, ref _shownText);
    }

    /// <summary>The text of the last layout.</summary>
    public string NumberBuf => _laidOutText ??= new string(_laidOut, 0, _laidOutLength);
    public Alignment CurrentAlignment { get; set; } = Alignment.C;
    public bool Comma { get; set; }
    /// <summary>
    /// The least number of digits for whole numbers without comma, or the number of decimals for
    /// fractions.
    /// </summary>
    public int DigitNumber { get; set; }
    public Packing Pack { get; set; }
    public float Margin { get; set; }
    public List<GameObject> NumberObject { get; set; } = new();
    public string SpriteName { get; set; } = string.Empty;
    public string AssetName { get; set; } = string.Empty;
    public string AssetPath { get; set; } = string.Empty;
    public int StartNumber { get; set; }
    public int EndNumber { get; set; }
    public float AnimationStartTime { get; set; }
    public float AnimationTime { get; set; } = DefaultAnimationTime;

    /// <summary>
    /// Runs parallel to NumberObject: index i is the image of slot i, so both lists must grow and
    /// be cleared together.
    /// </summary>
    private readonly List<Image> _slotImages = new();
    private Sprite?[] _glyphs = new Sprite?[GlyphCodes.Length];
    private string _intFormat = "D";
    private string _floatFormat = "G";
    private FrameLoop _count;

    public SpriteNumber() => _count = new FrameLoop(CountStep, endOfFrame: false);

    protected override void OnCreate() => Initialise();

    /// <summary>A copy counts with a routine of its own.</summary>
    protected override void OnCopied(ICopyMap map) => _count = new FrameLoop(CountStep, endOfFrame: false);

    private void Initialise()
    {
        // Reached from OnCreate and from Setup, whichever comes first; the second call must not
        // wipe the slots.
        if (Phase != State.None)
        {
            return;
        }

        Phase = State.Initialize;
        AnimationTime = DefaultAnimationTime;
        Number = string.Empty;
        Store(default, ref _laidOut, ref _laidOutLength, ref _laidOutText);
        NumberObject = new List<GameObject>();
        _slotImages.Clear();
    }

    public void SetupResource(string spriteName, string assetName, string assetPath) =>
        SetupResource(spriteName, assetName, assetPath, Alignment.C, false, 0, Packing.Stuff, 0f);

    /// <summary>Glyphs from a list of separate sprites.</summary>
    public void SetupResource(string spriteName, string assetName, string assetPath, Alignment alignment, bool comma, int digitNumber, Packing pack, float margin) =>
        Setup(spriteName, assetName, assetPath, alignment, comma, digitNumber, pack, margin, atlas: false);

    /// <summary>Glyphs from a packed sprite atlas.</summary>
    public void SetupResourceAtlas(string spriteName, string assetName, string assetPath, Alignment alignment, bool comma, int digitNumber, Packing pack, float margin) =>
        Setup(spriteName, assetName, assetPath, alignment, comma, digitNumber, pack, margin, atlas: true);

    private void Setup(string spriteName, string assetName, string assetPath, Alignment alignment, bool comma, int digitNumber, Packing pack, float margin, bool atlas)
    {
        // Only the first setup counts. Later calls are ignored, even with other sprites or after a
        // failed load.
        if (Phase > State.Initialize)
        {
            return;
        }

        Initialise();
        this.SpriteName = spriteName;
        this.AssetName = assetName;
        this.AssetPath = assetPath;
        this.CurrentAlignment = alignment;
        this.Comma = comma;
        this.DigitNumber = digitNumber;
        this.Pack = pack;
        this.Margin = margin;
        var digits = Math.Max(0, digitNumber).ToString(CultureInfo.InvariantCulture);
        // With digitNumber 4 and no comma, 42 becomes "0042"; with comma, 12345 becomes "12,345"
        // and digitNumber has no effect on whole numbers.
        _intFormat = comma ? "N0" : digitNumber > 0 ? "D" + digits : "D";
        // With digitNumber 2, 1234.5 becomes "1,234.50" with comma and "1234.50" without.
        _floatFormat = comma ? "N" + digits : digitNumber > 0 ? "F" + digits : "G";

        var key = assetPath + assetName;
        var cache = World.Get<SpriteCache>();
        if (!cache.IsLoadSprite(key))
        {
            var resources = World.Require<ResourceManager>();
            if (atlas)
            {
                var loaded = resources.Load(key, key) as SpriteAtlas;
                if (loaded is null)
                {
                    Fail(key);
                    return;
                }

                // Stored for the current game, so an unforced Unload of this key releases it.
                cache.Add(key, loaded, SpriteCache.LoadType.Game);
            }
            else
            {
                var loaded = resources.LoadAll<Sprite>(key, key);
                if (loaded is null)
                {
                    Fail(key);
                    return;
                }

                cache.Add(key, new List<Sprite>(loaded), SpriteCache.LoadType.Game);
            }
        }

        // Glyph sprites are looked up once here, so laying out a number builds no names.
        _glyphs = new Sprite?[GlyphCodes.Length];
        // Goes through GlyphCodes in order, so an index from GlyphIndex also finds its sprite
        // here.
        for (var i = 0; i < GlyphCodes.Length; i++)
        {
            _glyphs[i] = cache.GetSprite(key, string.Format(CultureInfo.InvariantCulture, SpriteNameFormat, spriteName, GlyphCodes[i]));
        }

        // Layout does nothing before this phase, so it has to be set first. A text stored earlier
        // is drawn now, and an empty one hides the object until a number is set.
        Phase = State.Draw;
        Layout();
    }

    private void Fail(string key)
    {
        Phase = State.Text;
        GameObject.SetActive(false);
        Debug.LogError(World, "数字画像読込エラー : " + key);
    }

    public void SetNumber(int number)
    {
        // Formatted on the stack, so a count allocates no string per frame. A result too long for
        // the buffer leaves the shown number unchanged.
        Span<char> buffer = stackalloc char[32];
        if (number.TryFormat(buffer, out var n, _intFormat, CultureInfo.InvariantCulture))
        {
            SetText(buffer[..n]);
        }
    }

    public void SetNumber(float number)
    {
        Span<char> buffer = stackalloc char[64];
        if (number.TryFormat(buffer, out var n, _floatFormat, CultureInfo.InvariantCulture))
        {
            SetText(buffer[..n]);
        }
    }

    public void SetNumber(string? number)
    {
        // Shown as given, without the number formats. Null counts as empty, which hides the
        // object.
        this.Number = number ?? string.Empty;
        Layout();
    }

    private void SetText(ReadOnlySpan<char> text)
    {
        Store(text, ref _shown, ref _shownLength, ref _shownText);
        Layout();
    }

    private static void Store(ReadOnlySpan<char> text, ref char[] buffer, ref int length, ref string? cached)
    {
        // An unchanged text keeps the string already built for it.
        if (text.SequenceEqual(buffer.AsSpan(0, length)))
        {
            return;
        }

        if (buffer.Length < text.Length)
        {
            // Grows to at least double: from 16, a text of 20 gets 32 places and one of 40 gets
            // 40. The old content is not copied, as the new text replaces it whole.
            buffer = new char[Math.Max(text.Length, buffer.Length * 2)];
        }

        text.CopyTo(buffer);
        length = text.Length;
        cached = null;
    }

    /// <summary>Counts from the value shown to <paramref name="number"/> over <paramref name="animationTime"/> seconds.</summary>
    public void AnimationNumber(string number, float animationTime)
    {
        if (!TryInt(number, out var end))
        {
            Debug.LogError(World, "数字アニメ指定エラー : \"" + number + "\" is not a whole number");
            return;
        }

        this.AnimationTime = animationTime;
        AnimationStartTime = World.Time.Time;
        // Counting starts from 0 when the shown text is not a plain whole number, for example when
        // it is empty.
        StartNumber = int.TryParse(_shown.AsSpan(0, _shownLength), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var start) ? start : 0;
        EndNumber = end;
        // A count already running on a visible object needs no branch here: CountStep reads the
        // new start, end and time on its next frame.
        if (!GameObject.ActiveInHierarchy && Phase is State.Draw or State.Animation)
        {
            // Nothing counts while hidden: the end value is shown when the number is.
            Phase = State.Draw;
            _endPending = true;
        }
        else if (Phase == State.Draw)
        {
            Phase = State.Animation;
            StartRoutine(RoutineName, _count.Restart());
        }
    }

    /// <summary>Hiding stops the count's routine; the end value waits for the number to be shown again.</summary>
    protected override void OnDisable()
    {
        if (Phase == State.Animation)
        {
            // Back to Draw, so that a later AnimationNumber can start a new routine.
            Phase = State.Draw;
            _endPending = true;
        }
    }

    protected override void OnEnable()
    {
        if (_endPending)
        {
            FinishCount();
        }
    }

    private void FinishCount()
    {
        // Cleared before SetNumber, because Layout may activate the object, and a return through
        // OnEnable must find nothing pending.
        _endPending = false;
        SetNumber(EndNumber);
        Phase = State.Draw;
    }

    /// <summary>One frame of the count: false once the end value is shown.</summary>
    private bool CountStep()
    {
        // A time of zero or less counts as finished, which avoids the division and shows the end
        // value on the first step.
        var raw = AnimationTime > 0f ? (World.Time.Time - AnimationStartTime) / AnimationTime : 1f;
        if (raw < 1f)
        {
            // The cast drops the fraction: from 0 to 10, a quarter of the way gives 2.5 and shows
            // 2.
            SetNumber((int)(StartNumber + ((EndNumber - StartNumber) * Math.Clamp(raw, 0f, 1f))));
            return true;
        }

        FinishCount();
        return false;
    }

    /// <summary>Makes the glyph slots for texts of up to <paramref name="length"/> characters now, so a number that gains a digit later creates nothing.</summary>
    public void ReserveDigits(int length)
    {
        // Starts at the slots that exist, so repeated calls add only what is missing.
        for (var i = NumberObject.Count; i < length; i++)
        {
            AddSlot(i).SetActive(false);
        }
    }

    private GameObject AddSlot(int index)
    {
        var slot = UiFactory.CreateGo(index.ToString(CultureInfo.InvariantCulture), GameObject);
        _slotImages.Add(UiFactory.AddImage(slot, null, false, ImageType.Simple));
        NumberObject.Add(slot);
        return slot;
    }

    /// <summary>
    /// Accepts a leading sign but no spaces, separators or decimals; null and values outside the
    /// int range fail too.
    /// </summary>
    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private void Layout()
    {
        if (Phase is not (State.Draw or State.Animation))
        {
            return;
        }

        if (_shownLength == 0)
        {
            GameObject.SetActive(false);
            return;
        }

        var box = GameObject.RectTransform;
        if (box is null)
        {
            return;
        }

        // Centred while the slots are placed, since the half-width shift below assumes a middle
        // pivot. The pivot for the alignment is set at the end.
        box.Pivot = new Vector2(0.5f);
        var reference = (int)(_glyphs[0]?.Rect.Width ?? 0f);
        GameObject.SetActive(true);

        var x = 0f;
        var total = 0f;
        var length = _shownLength;
        for (var i = 0; i < length; i++)
        {
            // Slots are made in index order, so at most one is missing at this point.
            if (i == NumberObject.Count)
            {
                AddSlot(i);
            }

            // Slot 0 holds the last character, so the units digit keeps its slot when the number
            // gains a digit.
            var ch = _shown[length - 1 - i];
            var code = GlyphIndex(ch);
            if (code < 0)
            {
                // A character without a glyph takes no room; its slot must not keep showing an older glyph.
                NumberObject[i].SetActive(false);
                continue;
            }

            var image = _slotImages[i];
            image.Sprite = _glyphs[code];
            image.SetNativeSize();
            var natural = image.RectTransform.Rect.Width;
            var w = Pack == Packing.Equality && code <= 9 ? reference : natural;
            // x is the right edge of the free space and the slot sits half its width to the left.
            // Two glyphs 20 wide get centres at -10 and -30; with no margin the total is 40, and
            // the shift by 20 below makes them 10 and -10, centred in the box.
            NumberObject[i].Transform.LocalPosition = new Vector3(x - (w / 2f), 0f, 0f);
            NumberObject[i].SetActive(true);
            total += w + Margin;
            x -= w;
        }

        for (var i = length; i < NumberObject.Count; i++)
        {
            NumberObject[i].SetActive(false);
        }

        // Slots without a glyph are shifted too, which does no harm: their position is set afresh
        // when they next show one.
        for (var i = 0; i < length; i++)
        {
            var slot = NumberObject[i].RectTransform!;
            slot.AnchoredPosition += new Vector2(total / 2f, 0f);
        }

        box.SetSizeWithCurrentAnchors(Axis.Horizontal, total);
        // The height is that of slot 0, the rightmost character.
        box.SetSizeWithCurrentAnchors(Axis.Vertical, NumberObject[0].RectTransform!.Rect.Height);
        box.Pivot = Pivot(CurrentAlignment);
        Store(_shown.AsSpan(0, _shownLength), ref _laidOut, ref _laidOutLength, ref _laidOutText);
    }

    /// <summary>
    /// The numbers are positions in GlyphCodes, so a new character needs an entry in both; -1 marks
    /// one that is not drawn.
    /// </summary>
    private static int GlyphIndex(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        '-' => 10,
        '+' => 11,
        '.' => 12,
        ',' => 13,
        _ => -1,
    };

    /// <summary>
    /// The pivot is the point of the box that stays put as the number grows: LU at (0, 1) extends
    /// right and down, RD at (1, 0) left and up.
    /// </summary>
    private static Vector2 Pivot(Alignment alignment) => alignment switch
    {
        Alignment.LU => new Vector2(0f, 1f),
        Alignment.U => new Vector2(0.5f, 1f),
        Alignment.RU => new Vector2(1f, 1f),
        Alignment.L => new Vector2(0f, 0.5f),
        Alignment.C => new Vector2(0.5f, 0.5f),
        Alignment.R => new Vector2(1f, 0.5f),
        Alignment.LD => new Vector2(0f, 0f),
        Alignment.D => new Vector2(0.5f, 0f),
        Alignment.RD => new Vector2(1f, 0f),
        _ => Vector2.Zero,
    };

    /// <summary>A new UI object under <paramref name="parent"/> showing 0 from a list of glyph sprites.</summary>
    public static SpriteNumber Create(string name, GameObject parent, string spriteName, string assetName, string assetPath,
        Alignment alignment, bool comma, int digit, Packing pack, float margin)
    {
        var go = UiFactory.CreateGo(name, parent);
        var number = go.AddComponent<SpriteNumber>();
        number.SetupResource(spriteName, assetName, assetPath, alignment, comma, digit, pack, margin);
        // Comes after the setup so that 0 is written in the chosen format: a digit of 3 without
        // comma shows "000". If the glyphs failed to load, the returned object is inactive.
        number.SetNumber(0);
        return number;
    }
}
