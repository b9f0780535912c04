/*
 * Draws a number as a row of sprite images and can animate it towards a new value. Setup must run
 * first: it loads or reuses the sprites, picks the number formats and moves the phase to DRAW,
 * without which Layout does nothing. The setNum overloads then put the text into a character
 * buffer and call Layout, which places one slot per character from the right and sizes the box.
 * animNum starts a frame loop whose CountStep goes through setNum as well, until FinishCount shows
 * the exact end value. Hiding the object in mid-count leaves the end value pending until OnEnable.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// A number drawn from glyph sprites, one small image per character, laid out right to left. The element's box is
/// sized to the glyph row and placed by its alignment; the number can also count to a new value.
/// </summary>
public sealed class CP_Number : Component
{
    /// <summary>
    /// Initialise moves NONE to INIT, Setup moves on to DRAW or, when loading fails, TEXT, and a
    /// running count is ANIM. Setup compares with greater-than, so the numeric order matters.
    /// </summary>
    public enum E_STATE
    {
        NONE = 0,
        INIT = 1,
        LOAD = 2,
        DRAW = 3,
        ANIM = 4,
        TEXT = 5,
    }

    public enum E_ALIGNMENT
    {
        L_U = 0,
        U = 1,
        R_U = 2,
        L = 3,
        C = 4,
        R = 5,
        L_D = 6,
        D = 7,
        R_D = 8,
    }

    /// <summary>
    /// STUFF gives a glyph its own width; EQUALITY gives the digits the width of the 0 glyph, so a
    /// counting number does not jitter.
    /// </summary>
    public enum E_PACK
    {
        STUFF = 0,
        EQUALITY = 1,
    }

    public const string SP_NAME_FORMAT = "{0}_{1}";
    public const float ANIM_TIME = 0.3f;
    private const string RoutineName = "animNum";

    /// <summary>Glyph codes in slot-cache order: the ten digits, then minus, plus, point and comma.</summary>
    private const string GlyphCodes = "0123456789m+pc";

    public E_STATE ePhase;

    // The shown text lives in a character buffer, so counting numbers build no strings; the text is only made when read.
    private char[] shown = new char[16];
    /// <summary>
    /// Characters of the buffer past this length are leftovers of longer texts and must not be
    /// read.
    /// </summary>
    private int shownLength;
    private string? shownText = string.Empty;
    private char[] laidOut = new char[16];
    private int laidOutLength;
    private string? laidOutText = string.Empty;
    /// <summary>
    /// Set when a count was cut short or asked for while hidden; OnEnable then shows nEndNum.
    /// </summary>
    private bool endPending;

    /// <summary>The text the number shows.</summary>
    public string sNum
    {
        get => shownText ??= new string(shown, 0, shownLength);
        set => Store(value.AsSpan(), ref shown, ref shownLength, ref shownText);
    }

    /// <summary>The text of the last layout.</summary>
    public string sNumBuf => laidOutText ??= new string(laidOut, 0, laidOutLength);
    public E_ALIGNMENT eAlignment = E_ALIGNMENT.C;
    public bool bComma;
    public int nDigitNum;
    public E_PACK ePack;
    public float fMargin;
    /// <summary>
    /// Slot 0 is the rightmost character. slotImages holds the image of the same slot at the same
    /// index, so the two lists must grow and be cleared together.
    /// </summary>
    public List<GameObject> goNum = new();
    public string sSpName = string.Empty;
    public string sAssetName = string.Empty;
    public string sAssetPath = string.Empty;
    public int nStartNum;
    public int nEndNum;
    public float fAnimStartTime;
    public float fAnimTime = ANIM_TIME;

    private readonly List<Image> slotImages = new();
    private Sprite?[] glyphs = new Sprite?[GlyphCodes.Length];
    private string intFormat = "D";
    private string floatFormat = "G";
    private FrameLoop count;

    public CP_Number() => count = new FrameLoop(CountStep, endOfFrame: false);

    protected override void OnCreate() => Initialise();

    /// <summary>A copy counts with a routine of its own.</summary>
    protected override void OnCopied(ICopyMap map) => count = new FrameLoop(CountStep, endOfFrame: false);

    private void Initialise()
    {
        if (ePhase != E_STATE.NONE)
        {
            return;
        }

        ePhase = E_STATE.INIT;
        fAnimTime = ANIM_TIME;
        sNum = string.Empty;
        Store(default, ref laidOut, ref laidOutLength, ref laidOutText);
        goNum = new List<GameObject>();
        slotImages.Clear();
    }

    public void setup_resource(string sSpName, string sAssetName, string sAssetPath) =>
        setup_resource(sSpName, sAssetName, sAssetPath, E_ALIGNMENT.C, false, 0, E_PACK.STUFF, 0f);

    /// <summary>Glyphs from a list of separate sprites.</summary>
    public void setup_resource(string sSpName, string sAssetName, string sAssetPath, E_ALIGNMENT eAlignment, bool bComma, int nDigitNum, E_PACK ePack, float fMargin) =>
        Setup(sSpName, sAssetName, sAssetPath, eAlignment, bComma, nDigitNum, ePack, fMargin, atlas: false);

    /// <summary>Glyphs from a packed sprite atlas.</summary>
    public void setup_resource_atlas(string sSpName, string sAssetName, string sAssetPath, E_ALIGNMENT eAlignment, bool bComma, int nDigitNum, E_PACK ePack, float fMargin) =>
        Setup(sSpName, sAssetName, sAssetPath, eAlignment, bComma, nDigitNum, ePack, fMargin, atlas: true);

    /// <summary>
    /// Takes effect once: after success or failure the phase is past INIT and further calls return,
    /// so the sprites and formats of a number cannot be changed this way.
    /// </summary>
    private void Setup(string sSpName, string sAssetName, string sAssetPath, E_ALIGNMENT eAlignment, bool bComma, int nDigitNum, E_PACK ePack, float fMargin, bool atlas)
    {
        if (ePhase > E_STATE.INIT)
        {
            return;
        }

        Initialise();
        this.sSpName = sSpName;
        this.sAssetName = sAssetName;
        this.sAssetPath = sAssetPath;
        this.eAlignment = eAlignment;
        this.bComma = bComma;
        this.nDigitNum = nDigitNum;
        this.ePack = ePack;
        this.fMargin = fMargin;
        var digits = Math.Max(0, nDigitNum).ToString(CultureInfo.InvariantCulture);
        // For whole numbers nDigitNum is a minimum length (3 turns 7 into 007) and is ignored with
        // commas; for floats it is the count of decimals (2 turns 1.5 into 1.50). Without commas,
        // zero or less gives the plain formats. The invariant culture used in setNum keeps the
        // separators to the comma and point that GlyphIndex knows.
        intFormat = bComma ? "N0" : nDigitNum > 0 ? "D" + digits : "D";
        floatFormat = bComma ? "N" + digits : nDigitNum > 0 ? "F" + digits : "G";

        var key = sAssetPath + sAssetName;
        var cache = GX_Sprite.getInstance;
        if (!cache.isLoadSprite(key))
        {
            var resources = GS_ResourceMng.getInstance;
            if (atlas)
            {
                var loaded = resources?.load(key, key) as SpriteAtlas;
                if (loaded is null)
                {
                    Fail(key);
                    return;
                }

                cache.add(key, loaded, GX_Sprite.E_LOAD_TYPE.GAME);
            }
            else
            {
                var loaded = resources?.loadAll<Sprite>(key, key);
                if (loaded is null)
                {
                    Fail(key);
                    return;
                }

                cache.add(key, new List<Sprite>(loaded), GX_Sprite.E_LOAD_TYPE.GAME);
            }
        }

        // Glyph sprites are looked up once here, so laying out a number builds no names.
        glyphs = new Sprite?[GlyphCodes.Length];
        for (var i = 0; i < GlyphCodes.Length; i++)
        {
            glyphs[i] = cache.getSprite(key, string.Format(CultureInfo.InvariantCulture, SP_NAME_FORMAT, sSpName, GlyphCodes[i]));
        }

        // The phase must change before Layout, which returns in INIT; a text set before the setup
        // is drawn here.
        ePhase = E_STATE.DRAW;
        Layout();
    }

    /// <summary>
    /// Leaves the number hidden: in TEXT, Layout returns before its SetActive(true), and Setup does
    /// not run again.
    /// </summary>
    private void Fail(string key)
    {
        ePhase = E_STATE.TEXT;
        GameObject.SetActive(false);
        Debug.LogError("数字画像読込エラー : " + key);
    }

    public void setNum(int nNum)
    {
        Span<char> buffer = stackalloc char[32];
        // TryFormat returns false when the text does not fit, as with nDigitNum 40 and 32
        // characters; the number shown then stays as it was.
        if (nNum.TryFormat(buffer, out var n, intFormat, CultureInfo.InvariantCulture))
        {
            SetText(buffer[..n]);
        }
    }

    public void setNum(float fNum)
    {
        Span<char> buffer = stackalloc char[64];
        if (fNum.TryFormat(buffer, out var n, floatFormat, CultureInfo.InvariantCulture))
        {
            SetText(buffer[..n]);
        }
    }

    public void setNum(string? sNum)
    {
        this.sNum = sNum ?? string.Empty;
        Layout();
    }

    private void SetText(ReadOnlySpan<char> text)
    {
        Store(text, ref shown, ref shownLength, ref shownText);
        Layout();
    }

    private static void Store(ReadOnlySpan<char> text, ref char[] buffer, ref int length, ref string? cached)
    {
        if (text.SequenceEqual(buffer.AsSpan(0, length)))
        {
            return;
        }

        if (buffer.Length < text.Length)
        {
            // Old characters need no copying, as the text overwrites them. Doubling keeps growth
            // rare: from 16, a text of 20 gives 32 and one of 40 gives 40.
            buffer = new char[Math.Max(text.Length, buffer.Length * 2)];
        }

        text.CopyTo(buffer);
        length = text.Length;
        cached = null;
    }

    /// <summary>Counts from the value shown to <paramref name="sNum"/> over <paramref name="fAnimTime"/> seconds.</summary>
    public void animNum(string sNum, float fAnimTime)
    {
        if (!TryInt(sNum, out var end))
        {
            Debug.LogError("数字アニメ指定エラー : \"" + sNum + "\" is not a whole number");
            return;
        }

        this.fAnimTime = fAnimTime;
        fAnimStartTime = World.Time.Time;
        // Starts from the text now shown, even in mid-count; a text that is no plain whole number,
        // such as an empty one, counts from 0.
        nStartNum = int.TryParse(shown.AsSpan(0, shownLength), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var start) ? start : 0;
        nEndNum = end;
        // In ANIM on a visible number neither branch runs: the loop already going reads the new
        // start, end and time at its next step. Before a successful setup the values are stored
        // but no count starts.
        if (!GameObject.ActiveInHierarchy && ePhase is E_STATE.DRAW or E_STATE.ANIM)
        {
            // Nothing counts while hidden: the end value is shown when the number is.
            ePhase = E_STATE.DRAW;
            endPending = true;
        }
        else if (ePhase == E_STATE.DRAW)
        {
            ePhase = E_STATE.ANIM;
            StartRoutine(RoutineName, count.Restart());
        }
    }

    /// <summary>Hiding stops the count's routine; the end value waits for the number to be shown again.</summary>
    protected override void OnDisable()
    {
        if (ePhase == E_STATE.ANIM)
        {
            ePhase = E_STATE.DRAW;
            endPending = true;
        }
    }

    protected override void OnEnable()
    {
        if (endPending)
        {
            FinishCount();
        }
    }

    private void FinishCount()
    {
        // Cleared before setNum, because Layout calls SetActive(true) and a nested OnEnable must
        // not finish the count again.
        endPending = false;
        setNum(nEndNum);
        ePhase = E_STATE.DRAW;
    }

    /// <summary>One frame of the count: false once the end value is shown.</summary>
    private bool CountStep()
    {
        // The share of time passed: from 100 to 200 in 0.3 seconds, 0.15 seconds give 0.5 and show
        // 150. A duration of zero or less goes straight to the end and avoids the division.
        var raw = fAnimTime > 0f ? (World.Time.Time - fAnimStartTime) / fAnimTime : 1f;
        if (raw < 1f)
        {
            setNum((int)(nStartNum + ((nEndNum - nStartNum) * Math.Clamp(raw, 0f, 1f))));
            return true;
        }

        FinishCount();
        return false;
    }

    /// <summary>Makes the glyph slots for texts of up to <paramref name="length"/> characters now, so a number that gains a digit later creates nothing.</summary>
    public void reserveDigits(int length)
    {
        // Starts at the slots already made, so a smaller or repeated length adds nothing.
        for (var i = goNum.Count; i < length; i++)
        {
            AddSlot(i).SetActive(false);
        }
    }

    private GameObject AddSlot(int index)
    {
        var slot = GX_ugUtility.createGo(index.ToString(CultureInfo.InvariantCulture), GameObject);
        slotImages.Add(GX_ugUtility.addImage(slot, null, false, ImageType.Simple));
        goNum.Add(slot);
        return slot;
    }

    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Walks the text from its last character, placing slots leftwards from x = 0, then moves the
    /// row right by half its total to centre it. Two glyphs 20 wide with no margin land at -10 and
    /// -30, total 40, and end at 10 and -10. The text is recorded as laid out at the very end, so
    /// sNumBuf keeps the earlier one when Layout returns early.
    /// </summary>
    private void Layout()
    {
        if (ePhase is not (E_STATE.DRAW or E_STATE.ANIM))
        {
            return;
        }

        if (shownLength == 0)
        {
            GameObject.SetActive(false);
            return;
        }

        var box = GameObject.RectTransform;
        if (box is null)
        {
            return;
        }

        // The slots are positioned against a centred pivot; the pivot for the alignment is set
        // once the box has its size.
        box.Pivot = new Vector2(0.5f);
        var reference = (int)(glyphs[0]?.Rect.Width ?? 0f);
        GameObject.SetActive(true);

        var x = 0f;
        var total = 0f;
        var length = shownLength;
        for (var i = 0; i < length; i++)
        {
            if (i == goNum.Count)
            {
                AddSlot(i);
            }

            var ch = shown[length - 1 - i];
            var code = GlyphIndex(ch);
            if (code < 0)
            {
                // A character without a glyph takes no room; its slot must not keep showing an older glyph.
                goNum[i].SetActive(false);
                continue;
            }

            var image = slotImages[i];
            image.Sprite = glyphs[code];
            image.SetNativeSize();
            var natural = image.RectTransform.Rect.Width;
            // Codes 0 to 9 are the digits; signs, point and comma keep their own width even under
            // EQUALITY.
            var w = ePack == E_PACK.EQUALITY && code <= 9 ? reference : natural;
            goNum[i].Transform.LocalPosition = new Vector3(x - (w / 2f), 0f, 0f);
            goNum[i].SetActive(true);
            total += w + fMargin;
            x -= w;
        }

        // Hides slots left over from a longer text, such as the third one when 100 becomes 99.
        for (var i = length; i < goNum.Count; i++)
        {
            goNum[i].SetActive(false);
        }

        for (var i = 0; i < length; i++)
        {
            var slot = goNum[i].RectTransform!;
            slot.AnchoredPosition += new Vector2(total / 2f, 0f);
        }

        box.SetSizeWithCurrentAnchors(Axis.Horizontal, total);
        box.SetSizeWithCurrentAnchors(Axis.Vertical, goNum[0].RectTransform!.Rect.Height);
        box.Pivot = Pivot(eAlignment);
        Store(shown.AsSpan(0, shownLength), ref laidOut, ref laidOutLength, ref laidOutText);
    }

    /// <summary>
    /// The results index glyphs, so they must follow the order of GlyphCodes; -1 means no glyph.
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

    private static Vector2 Pivot(E_ALIGNMENT alignment) => alignment switch
    {
        E_ALIGNMENT.L_U => new Vector2(0f, 1f),
        E_ALIGNMENT.U => new Vector2(0.5f, 1f),
        E_ALIGNMENT.R_U => new Vector2(1f, 1f),
        E_ALIGNMENT.L => new Vector2(0f, 0.5f),
        E_ALIGNMENT.C => new Vector2(0.5f, 0.5f),
        E_ALIGNMENT.R => new Vector2(1f, 0.5f),
        E_ALIGNMENT.L_D => new Vector2(0f, 0f),
        E_ALIGNMENT.D => new Vector2(0.5f, 0f),
        E_ALIGNMENT.R_D => new Vector2(1f, 0f),
        _ => Vector2.Zero,
    };

    /// <summary>A new UI object under <paramref name="goParent"/> showing 0 from a list of glyph sprites.</summary>
    public static CP_Number create(string sName, GameObject goParent, string sSpName, string sAssetName, string sAssetPath,
        E_ALIGNMENT eAlignment, bool bComma, int nDigit, E_PACK ePack, float fMargin)
    {
        var go = GX_ugUtility.createGo(sName, goParent);
        var number = go.AddComponent<CP_Number>();
        // Setup comes before setNum, which needs its format and the DRAW phase. If loading fails,
        // the number is still returned, hidden.
        number.setup_resource(sSpName, sAssetName, sAssetPath, eAlignment, bComma, nDigit, ePack, fMargin);
        number.setNum(0);
        return number;
    }
}
