/*
 * Re-runs a recorded replay without a window and judges whether it reproduced. RunHeadless reads
 * the file up to a size limit, hands the bytes to ReplayRunner, and passes the outcome to Reason.
 * That one verdict, null for success, then decides the log line, the report's fields and the exit
 * code, so the three agree.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hopspire.Engine.Platform;
using Hopspire.Host;
using Hopspire.Replays;
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop.Hosting;

/// <summary>
/// "hopspire replay FILE": re-plays a replay and exits 0 when the run reaches the score it recorded, 1 with the reason
/// when it does not or the file is no replay. Headless it runs as fast as it can; with a window it is watched.
/// </summary>
internal static class ReplayCommand
{
    public const int ExitReproduced = 0;
    public const int ExitNotReproduced = 1;

    /// <summary>
    /// Needs options.ReplayPath to be set. An unreadable file and a run that differs from its
    /// recording both return 1; the log tells them apart.
    /// </summary>
    public static int RunHeadless(GameOptions options, ILoggerFactory loggers)
    {
        var path = options.ReplayPath!;
        var log = loggers.CreateLogger("Replay");
        byte[]? bytes;
        string? error;
        try
        {
            bytes = DurableFile.ReadAtMost(path, ReplayFormat.MaxBytes, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gives a thrown read error the same shape as a refusal by ReadAtMost, null bytes plus
            // a reason, so the check below handles both.
            bytes = null;
            error = ex.Message;
        }

        // Without bytes there is no outcome to describe, so this path returns before the report is
        // written.
        if (bytes is null)
        {
            log.LogError("Replay {Path} refused: {Reason}.", path, error);
            return ExitNotReproduced;
        }

        // Started after the file is read, so the time covers the run alone.
        var clock = Stopwatch.StartNew();
        var outcome = ReplayRunner.Run(bytes, loggers: loggers);
        var seconds = clock.Elapsed.TotalSeconds;
        var reason = Reason(outcome);
        if (reason is null)
        {
            // Speed is game time over elapsed time, at 60 frames a second: 3600 frames are 60 s of
            // play, so a run taking 0.5 s shows 120×. The 1e-9 floor prevents division by zero.
            log.LogInformation("Replay {Path}: floor {Score} in {Frames} frames, as recorded ({Seconds:0.###} s, {Speed:0}× real time).",
                path, outcome.Score, outcome.Frames, seconds, outcome.Frames / 60.0 / Math.Max(seconds, 1e-9));
        }
        else
        {
            log.LogError("Replay {Path} refused: {Reason}.", path, reason);
        }

        // Reached for failed replays as well, so a report can carry the reason for a refusal.
        if (options.ReportPath is { } report)
        {
            WriteReport(report, path, outcome, seconds, reason);
        }

        return reason is null ? ExitReproduced : ExitNotReproduced;
    }

    /// <summary>Why the outcome is not the recorded run, or null when it is.</summary>
    public static string? Reason(ReplayOutcome outcome)
    {
        // Must come first: the header is dereferenced below and is only expected to be present
        // when the run did not fail.
        if (outcome.Failure is not null)
        {
            return outcome.Failure + ": " + outcome.Reason;
        }

        var h = outcome.Header!;
        // Score is compared before length, so a run that differs in both is reported as
        // score_mismatch.
        if (outcome.Score != h.Score)
        {
            return string.Create(CultureInfo.InvariantCulture, $"score_mismatch: the run reached floor {outcome.Score}, not the recorded {h.Score}");
        }

        return outcome.Frames != h.Frames
            ? string.Create(CultureInfo.InvariantCulture, $"length_mismatch: the run ended after {outcome.Frames} frames, not the recorded {h.Frames}")
            : null;
    }

    private static void WriteReport(string path, string file, ReplayOutcome outcome, double seconds, string? reason)
    {
        // May be null when the replay failed; the recorded values, rules version, stage and daily
        // date then become null in the JSON.
        var h = outcome.Header;
        var report = new
        {
            file,
            reproduced = reason is null,
            reason,
            score = outcome.Score,
            recordedScore = h?.Score,
            frames = outcome.Frames,
            recordedFrames = h?.Frames,
            steps = outcome.Steps,
            floors = outcome.Floors.Count,
            seconds = Math.Round(seconds, 4),
            timesRealTime = Math.Round(outcome.Frames / 60.0 / Math.Max(seconds, 1e-9), 1),
            rulesVersion = h?.RulesVersion,
            stage = h?.Stage,
            daily = h?.DailyDate?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        };
        // No naming policy is set, so the anonymous type's member names are the JSON keys exactly
        // as spelled, and renaming one changes the report's format. An existing file is
        // overwritten.
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
