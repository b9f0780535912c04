using System.Globalization;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Services;

namespace Hopspire.Data;

/// <summary>
/// Application-wide helpers: version, language, date and version texts, files. The screen-fitting helpers that need
/// the UI toolkit live in another part of this class.
/// </summary>
public static partial class GameMaster
{
    public enum AppVersion
    {
        None = 0,
        V100 = 1,
        V103 = 2,
    }

    public const bool IsDebug = false;

    /// <summary>The version texts indexed by <see cref="AppVersion"/>.</summary>
    public static readonly IReadOnlyList<string> VersionList = ["", "1.0.0", "1.0.3"];

    /// <summary>The application's values in one world; worlds may run side by side.</summary>
    public sealed class State
    {
        /// <summary>The application's version text, set by <see cref="Setup"/>.</summary>
        public string Version { get; internal set; } = string.Empty;

        public int SceneNumber { get; internal set; }

        public int SceneNumberPrevious { get; internal set; }

        /// <summary>The language the editor build was set to; copied in at boot, not used for the language choice.</summary>
        public SystemLanguage EditorLanguage { get; set; } = SystemLanguage.Japanese;
    }

    /// <summary>The application's values in <paramref name="world"/>.</summary>
    public static State Of(World world) => world.GetOrCreate<State>();

    public static void Setup(World world)
    {
        var values = Of(world);
        values.SceneNumber = 0;
        values.SceneNumberPrevious = 0;
        values.Version = world.Platform.Version;
    }

    public static void SetSceneNumber(World world, int scene)
    {
        var values = Of(world);
        values.SceneNumberPrevious = values.SceneNumber;
        values.SceneNumber = scene;
    }

    /// <summary>Japanese when the system language is Japanese, English for every other language.</summary>
    public static SystemLanguage GetLanguage(World world) =>
        world.Platform.SystemLanguage == SystemLanguage.Japanese ? SystemLanguage.Japanese : SystemLanguage.English;

    /// <summary>The size divided by the greatest common divisor of its whole parts (640 × 1136 gives 40 × 71).</summary>
    public static Vector2 GetAspectRatio(Vector2 size)
    {
        var g = GameMath.GetGcd((int)size.X, (int)size.Y);
        return new Vector2(size.X / g, size.Y / g);
    }

    /// <summary>Characters of the number in decimal, a minus sign included.</summary>
    public static int GetNumberDigit(int number) => number.ToString(CultureInfo.InvariantCulture).Length;

    /// <summary>
    /// A sortable pseudo-time for "YYYY-M-D h:m:s" in which every month has 31 days and every year 372, in 32-bit
    /// integers (positive for the years 00 to 65 of a century). Empty text gives 0; text of another form is logged and gives 0.
    /// </summary>
    public static int ConvertDateTime(World world, string? time)
    {
        if (string.IsNullOrEmpty(time))
        {
            return 0;
        }

        if (!TryParseDateTime(time, out var year, out var month, out var day, out var h, out var m, out var s))
        {
            Debug.LogError(world, "日付の形式が不正です : " + time);
            return 0;
        }

        return unchecked(((month * 31 + (year % 100) * 372 + day) * 86400) + (h * 3600) + (m * 60) + s);
    }

    /// <summary>The day part of <see cref="ConvertDateTime"/>: M × 31 + (YYYY mod 100) × 372 + D.</summary>
    public static int ConvertDateDay(World world, string? time)
    {
        if (string.IsNullOrEmpty(time))
        {
            return 0;
        }

        if (!TryParseDateTime(time, out var year, out var month, out var day, out _, out _, out _))
        {
            Debug.LogError(world, "日付の形式が不正です : " + time);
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

    public static AppVersion GetVersion(World world) => GetVersion(Of(world).Version);

    public static AppVersion GetVersion(string? ver)
    {
        for (var i = 0; i < VersionList.Count; i++)
        {
            if (VersionList[i] == ver)
            {
                return (AppVersion)i;
            }
        }

        return AppVersion.None;
    }

    public static bool IsVersion(World world, params AppVersion[]? args)
    {
        if (args is null)
        {
            return false;
        }

        var version = Of(world).Version;
        foreach (var e in args)
        {
            if ((int)e >= 0 && (int)e < VersionList.Count && VersionList[(int)e] == version)
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsVersion(World world, params string[]? args)
    {
        if (args is null)
        {
            return false;
        }

        var version = Of(world).Version;
        foreach (var s in args)
        {
            if (s == version)
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsVersionEnableDebug(World world, params AppVersion[]? args) => args is { Length: > 0 } && IsVersion(world, args);

    public static bool MoreVersion(World world, AppVersion version) => GetVersion(world) >= version;

    public static bool MoreVersionEnableDebug(World world, AppVersion version) => MoreVersion(world, version);

    /// <summary>
    /// −1, 0 or 1 comparing two "major.minor.patch" texts part by part as numbers. An empty or malformed source counts
    /// as lower, an empty or malformed target as higher.
    /// </summary>
    public static int ComparisonVersion(string? srcValue, string? dstValue)
    {
        if (string.IsNullOrEmpty(srcValue))
        {
            return -1;
        }

        if (string.IsNullOrEmpty(dstValue))
        {
            return 1;
        }

        if (!TryParseVersion(srcValue, out var src))
        {
            return -1;
        }

        if (!TryParseVersion(dstValue, out var dst))
        {
            return 1;
        }

        return ComparisonVersion(src.Major, src.Minor, src.Patch, dst.Major, dst.Minor, dst.Patch);
    }

    public static int ComparisonVersion(int srcMajor, int srcMinor, int srcPatch, int dstMajor, int dstMinor, int dstPatch)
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

    /// <summary>Full paths of the files directly in <paramref name="path"/> matching a "*"/"?" pattern; none when the folder cannot be read.</summary>
    public static string[] GetAllFiles(World world, string path, string searchPattern)
    {
        try
        {
            return Directory.GetFiles(Path.GetFullPath(path), searchPattern, SearchOption.TopDirectoryOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError(world, "ディレクトリ読込エラー : " + ex.Message);
            return [];
        }
    }
}
