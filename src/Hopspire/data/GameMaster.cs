using System.Globalization;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire;

/// <summary>
/// Application-wide helpers: version, language, date and version texts, files. The screen-fitting helpers that need
/// the UI toolkit live in another part of this class.
/// </summary>
public static partial class GameMaster
{
    public enum E_VERSION
    {
        NONE = 0,
        V_1_0_0 = 1,
        V_1_0_3 = 2,
    }

    public const bool IS_Debug = false;

    /// <summary>The version texts indexed by <see cref="E_VERSION"/>.</summary>
    public static readonly IReadOnlyList<string> sVersionList = ["", "1.0.0", "1.0.3"];

    /// <summary>Per-world values; worlds may run side by side.</summary>
    internal sealed class State
    {
        public string VERSION = string.Empty;
        public int nSceneNum;
        public int nSceneNumPrev;
        public SystemLanguage editerLanguage = SystemLanguage.Japanese;
    }

    private static State Values =>
        (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).GetOrCreate<State>();

    /// <summary>The application's version text, set by <see cref="setup"/>.</summary>
    public static string VERSION => Values.VERSION;

    public static int nSceneNum => Values.nSceneNum;

    public static int nSceneNumPrev => Values.nSceneNumPrev;

    /// <summary>The language the editor build was set to; copied in at boot, not used for the language choice.</summary>
    public static SystemLanguage editerLanguage
    {
        get => Values.editerLanguage;
        set => Values.editerLanguage = value;
    }

    public static void setup()
    {
        var values = Values;
        values.nSceneNum = 0;
        values.nSceneNumPrev = 0;
        values.VERSION = World.Current!.Platform.Version;
    }

    public static void setSceneNum(int eScene)
    {
        var values = Values;
        values.nSceneNumPrev = values.nSceneNum;
        values.nSceneNum = eScene;
    }

    /// <summary>Japanese when the system language is Japanese, English for every other language.</summary>
    public static SystemLanguage getLanguage() =>
        World.Current?.Platform.SystemLanguage == SystemLanguage.Japanese ? SystemLanguage.Japanese : SystemLanguage.English;

    /// <summary>The size divided by the greatest common divisor of its whole parts (640 × 1136 gives 40 × 71).</summary>
    public static Vector2 getAspectRatio(Vector2 vecSize)
    {
        var g = GS_Math.getGCD((int)vecSize.X, (int)vecSize.Y);
        return new Vector2(vecSize.X / g, vecSize.Y / g);
    }

    /// <summary>Characters of the number in decimal, a minus sign included.</summary>
    public static int getNumDigit(int nNum) => nNum.ToString(CultureInfo.InvariantCulture).Length;

    /// <summary>
    /// A sortable pseudo-time for "YYYY-M-D h:m:s" in which every month has 31 days and every year 372, in 32-bit
    /// integers (positive for the years 00 to 65 of a century). Empty text gives 0; text of another form is logged and gives 0.
    /// </summary>
    public static int convertDateTime(string? sTime)
    {
        if (string.IsNullOrEmpty(sTime))
        {
            return 0;
        }

        if (!TryParseDateTime(sTime, out var year, out var month, out var day, out var h, out var m, out var s))
        {
            Debug.LogError("日付の形式が不正です : " + sTime);
            return 0;
        }

        return unchecked(((month * 31 + (year % 100) * 372 + day) * 86400) + (h * 3600) + (m * 60) + s);
    }

    /// <summary>The day part of <see cref="convertDateTime"/>: M × 31 + (YYYY mod 100) × 372 + D.</summary>
    public static int convertDateDay(string? sTime)
    {
        if (string.IsNullOrEmpty(sTime))
        {
            return 0;
        }

        if (!TryParseDateTime(sTime, out var year, out var month, out var day, out _, out _, out _))
        {
            Debug.LogError("日付の形式が不正です : " + sTime);
            return 0;
        }

        return month * 31 + (year % 100) * 372 + day;
    }

    private static bool TryParseDateTime(string text, out int year, out int month, out int day, out int h, out int m, out int s)
    {
        year = month = day = h = m = s = 0;
        var halves = text.Split(' ');
        if (halves.Length != 2)
        {
            return false;
        }

        var date = halves[0].Split('-');
        var time = halves[1].Split(':');
        return date.Length == 3 && time.Length == 3
            && TryInt(date[0], out year) && TryInt(date[1], out month) && TryInt(date[2], out day)
            && TryInt(time[0], out h) && TryInt(time[1], out m) && TryInt(time[2], out s);
    }

    private static bool TryInt(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static E_VERSION getVersion() => getVersion(VERSION);

    public static E_VERSION getVersion(string? sVer)
    {
        for (var i = 0; i < sVersionList.Count; i++)
        {
            if (sVersionList[i] == sVer)
            {
                return (E_VERSION)i;
            }
        }

        return E_VERSION.NONE;
    }

    public static bool isVersion(params E_VERSION[]? args)
    {
        if (args is null)
        {
            return false;
        }

        var version = VERSION;
        foreach (var e in args)
        {
            if ((int)e >= 0 && (int)e < sVersionList.Count && sVersionList[(int)e] == version)
            {
                return true;
            }
        }

        return false;
    }

    public static bool isVersion(params string[]? args)
    {
        if (args is null)
        {
            return false;
        }

        var version = VERSION;
        foreach (var s in args)
        {
            if (s == version)
            {
                return true;
            }
        }

        return false;
    }

    public static bool isVersion_enableDebug(params E_VERSION[]? args) => args is { Length: > 0 } && isVersion(args);

    public static bool moreVersion(E_VERSION eVersion) => getVersion() >= eVersion;

    public static bool moreVersion_enableDebug(E_VERSION eVersion) => moreVersion(eVersion);

    /// <summary>
    /// −1, 0 or 1 comparing two "major.minor.patch" texts part by part as numbers. An empty or malformed source counts
    /// as lower, an empty or malformed target as higher.
    /// </summary>
    public static int comparisonVersion(string? sSrc, string? sDst)
    {
        if (string.IsNullOrEmpty(sSrc))
        {
            return -1;
        }

        if (string.IsNullOrEmpty(sDst))
        {
            return 1;
        }

        if (!TryParseVersion(sSrc, out var src))
        {
            return -1;
        }

        if (!TryParseVersion(sDst, out var dst))
        {
            return 1;
        }

        return comparisonVersion(src.Major, src.Minor, src.Patch, dst.Major, dst.Minor, dst.Patch);
    }

    public static int comparisonVersion(int srcMajor, int srcMinor, int srcPatch, int dstMajor, int dstMinor, int dstPatch)
    {
        var c = srcMajor != dstMajor ? srcMajor.CompareTo(dstMajor)
            : srcMinor != dstMinor ? srcMinor.CompareTo(dstMinor)
            : srcPatch.CompareTo(dstPatch);
        return Math.Sign(c);
    }

    private static bool TryParseVersion(string text, out (int Major, int Minor, int Patch) version)
    {
        version = default;
        var parts = text.Split('.');
        if (parts.Length != 3
            || !TryInt(parts[0], out var major) || !TryInt(parts[1], out var minor) || !TryInt(parts[2], out var patch))
        {
            return false;
        }

        version = (major, minor, patch);
        return true;
    }

    /// <summary>Full paths of the files directly in <paramref name="sPath"/> matching a "*"/"?" pattern; none when the folder cannot be read.</summary>
    public static string[] getAllFiles(string sPath, string sSearchPattern)
    {
        try
        {
            return Directory.GetFiles(Path.GetFullPath(sPath), sSearchPattern, SearchOption.TopDirectoryOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("ディレクトリ読込エラー : " + ex.Message);
            return [];
        }
    }
}
