using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Replays;

/// <summary>
/// The replays kept in "replays/" under the data folder: the best run of each stage ("best-3.hsr"), the best run of
/// each daily tower ("daily-2025-04-01.hsr") and the last run ("last.hsr"). Files are written durably and read once
/// per session; a file that is not a valid replay is refused with one log line and kept aside, never overwritten.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string LastName = "last";
    public const string BestPrefix = "best-";
    public const string DailyPrefix = "daily-";
    public const string DayFormat = "yyyy-MM-dd";

    private readonly Dictionary<string, Replay?> _read = new(StringComparer.Ordinal);
    private World? _world;

    public static ReplayLibrary Of(World world)
    {
        var library = world.GetOrCreate<ReplayLibrary>();
        library._world = world;
        return library;
    }

    public string Folder => Path.Combine(World.Platform.PersistentDataPath, FolderName);

    private World World => _world ?? throw new InvalidOperationException("The replay library has no world.");

    private ILogger Log => World.LoggerFactory.CreateLogger("Replay");

    public static string BestName(int stage) => BestPrefix + stage.ToString(CultureInfo.InvariantCulture);

    public static string DailyName(DateOnly day) => DailyPrefix + day.ToString(DayFormat, CultureInfo.InvariantCulture);

    public Replay? Last => Load(LastName);

    public Replay? Best(int stage) => Load(BestName(stage));

    public Replay? BestOfDay(DateOnly day) => Load(DailyName(day));

    /// <summary>The best kept run of any stage: the attract mode's show.</summary>
    public Replay? BestOfAll()
    {
        Replay? best = null;
        for (var stage = 1; stage <= Gameplay.GameConstants.StageCount; stage++)
        {
            if (Best(stage) is { } replay && (best is null || replay.Header.Score > best.Header.Score))
            {
                best = replay;
            }
        }

        return best;
    }

    /// <summary>The days that have a kept daily best, latest first.</summary>
    public IReadOnlyList<DateOnly> DailyDays()
    {
        var days = new List<DateOnly>();
        if (!Directory.Exists(Folder))
        {
            return days;
        }

        foreach (var path in Directory.EnumerateFiles(Folder, DailyPrefix + "*" + ReplayFormat.FileExtension))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (DateOnly.TryParseExact(name.AsSpan(DailyPrefix.Length), DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                days.Add(day);
            }
        }

        days.Sort(static (a, b) => b.CompareTo(a));
        return days;
    }

    /// <summary>Keeps a finished run as the last run, and as the best of its stage or day when it beats the kept one.</summary>
    public void Keep(Replay replay)
    {
        Save(LastName, replay);
        var name = replay.Header.DailyDate is { } day ? DailyName(day) : BestName(replay.Header.Stage);
        var kept = Load(name);
        if (kept is null && File.Exists(PathOf(name)))
        {
            // An unreadable best that could not be kept aside stays; the player's file is never overwritten blind.
            return;
        }

        if (kept is null || replay.Header.Score > kept.Header.Score)
        {
            Save(name, replay);
        }
    }

    public string PathOf(string name) => Path.Combine(Folder, name + ReplayFormat.FileExtension);

    private void Save(string name, Replay replay)
    {
        var path = PathOf(name);
        try
        {
            DurableFile.Write(path, ReplayFormat.Write(replay));
            _read[name] = replay;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.LogError("Replay {Path} could not be written: {Reason}", path, ex.Message);
        }
    }

    private Replay? Load(string name)
    {
        if (_read.TryGetValue(name, out var known))
        {
            return known;
        }

        var replay = Read(PathOf(name), Log, World.GetService<TimeProvider>() ?? TimeProvider.System);
        _read[name] = replay;
        return replay;
    }

    /// <summary>
    /// The replay in the file at <paramref name="path"/>, by the read rule of player data: null when there is none; a
    /// file that is not a valid replay is refused in one log line and kept aside, and its backup is taken when it reads.
    /// </summary>
    public static Replay? Read(string path, ILogger log, TimeProvider time) =>
        DataFileReader.Read(path, ReplayFileFormat.Instance, log, time).Value.Replay;
}
