using System.Globalization;
using Hopspire.Engine;

namespace Hopspire.Replays;

/// <summary>
/// The daily tower: its floors come from a seed made of the UTC date alone, so every player climbs the same tower on
/// the same day. A short code names the day's tower in the share text.
/// </summary>
public static class DailyTower
{
    /// <summary>The leaderboard of the daily towers in the local profile: one best per day.</summary>
    public const string LeaderboardPrefix = "daily-";

    private const ulong DailySalt = 0x486F707370697265UL;
    private const string CodeLetters = "ACDEFGHJKLMNPQRTUVWXY3479";

    /// <summary>The seed of <paramref name="day"/>'s tower.</summary>
    public static ulong SeedOf(DateOnly day)
    {
        var x = DailySalt ^ (ulong)day.DayNumber;
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>Four letters and digits that name the day's tower ("K7QD"), easy to read aloud.</summary>
    public static string CodeOf(DateOnly day)
    {
        var seed = SeedOf(day);
        Span<char> code = stackalloc char[4];
        for (var i = 0; i < code.Length; i++)
        {
            code[i] = CodeLetters[(int)(seed % (ulong)CodeLetters.Length)];
            seed /= (ulong)CodeLetters.Length;
        }

        return new string(code);
    }

    /// <summary>Today's date in UTC: the day whose tower is offered, unless the command line chose one.</summary>
    public static DateOnly Today(World world)
    {
        if (world.GetService<DailyOverride>() is { } chosen)
        {
            return chosen.Day;
        }

        var now = (world.GetService<TimeProvider>() ?? TimeProvider.System).GetUtcNow();
        return DateOnly.FromDateTime(now.UtcDateTime);
    }

    /// <summary>The share text's first line: the day and the tower's code.</summary>
    public static string ShareLine(DateOnly day, bool japanese) =>
        string.Format(CultureInfo.InvariantCulture, japanese ? "デイリータワー {0:yyyy-MM-dd} #{1}" : "Daily tower {0:yyyy-MM-dd} #{1}", day, CodeOf(day));

    public static string LeaderboardOf(DateOnly day) => LeaderboardPrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseLeaderboard(string id, out DateOnly day) =>
        DateOnly.TryParseExact(id.StartsWith(LeaderboardPrefix, StringComparison.Ordinal) ? id[LeaderboardPrefix.Length..] : string.Empty,
            "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The day chosen on the command line (--daily), for tests and for replaying a day.</summary>
    public sealed record DailyOverride(DateOnly Day);
}
