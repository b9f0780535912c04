using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hopspire.Engine;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services;

/// <summary>
/// The game's logging facade over the world's logger, and a lap timer for start-up steps.
/// Plain and warning logs exist only in debug builds (the calls are compiled away otherwise);
/// errors and exceptions always reach the log so that a player's report can be read.
/// </summary>
public static class Debug
{
    /// <summary>Per-world logger and lap timer; worlds may run side by side.</summary>
    internal sealed class State
    {
        public ILogger? Logger { get; set; }
        public OrderedDictionary<string, float>? LapTimes { get; set; }
        public float StartTime { get; set; }
        public long OriginTimestamp { get; set; } = -1;
    }

#if DEBUG
    public static bool IsDebugBuild => true;
#else
    public static bool IsDebugBuild => false;
#endif

    [Conditional("DEBUG")]
    public static void Log(World world, object? message) => Write(world, LogLevel.Information, message, null, null);

    [Conditional("DEBUG")]
    public static void Log(World world, object? message, EngineObject? context) => Write(world, LogLevel.Information, message, context, null);

    [Conditional("DEBUG")]
    public static void LogWarning(World world, object? message) => Write(world, LogLevel.Warning, message, null, null);

    [Conditional("DEBUG")]
    public static void LogWarning(World world, object? message, EngineObject? context) => Write(world, LogLevel.Warning, message, context, null);

    [Conditional("DEBUG")]
    public static void LogFormat(World world, string format, params object?[] args) =>
        Write(world, LogLevel.Information, string.Format(CultureInfo.InvariantCulture, format, args), null, null);

    public static void LogError(World world, object? message) => Write(world, LogLevel.Error, message, null, null);

    public static void LogError(World world, object? message, EngineObject? context) => Write(world, LogLevel.Error, message, context, null);

    public static void LogErrorFormat(World world, string format, params object?[] args) =>
        Write(world, LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args), null, null);

    public static void LogException(World world, Exception exception) => Write(world, LogLevel.Error, exception.Message, null, exception);

    public static void LogException(World world, Exception exception, EngineObject? context) => Write(world, LogLevel.Error, exception.Message, context, exception);

    /// <summary>Stops in an attached debugger.</summary>
    [Conditional("DEBUG")]
    public static void Break()
    {
        if (Debugger.IsAttached)
        {
            Debugger.Break();
        }
    }

    private static void Write(World world, LogLevel level, object? message, EngineObject? context, Exception? exception)
    {
        var state = world.GetOrCreate<State>();
        var logger = state.Logger ??= world.LoggerFactory.CreateLogger("Hopspire");
        if (!logger.IsEnabled(level))
        {
            return;
        }

        var text = Convert.ToString(message, CultureInfo.InvariantCulture) ?? "null";
        if (context is null)
        {
            logger.Log(level, exception, "{Message}", text);
        }
        else
        {
            logger.Log(level, exception, "{Message} ({Context})", text, context.Name);
        }
    }

    // Lap timer -------------------------------------------------------------------------------------

    /// <summary>Starts (or restarts) the lap timer with no laps.</summary>
    public static void TimeStart(World world)
    {
        var state = world.GetOrCreate<State>();
        state.LapTimes ??= new OrderedDictionary<string, float>(StringComparer.Ordinal);
        state.LapTimes.Clear();
        state.StartTime = Now(world, state);
    }

    /// <summary>Records a lap and returns its seconds since <see cref="TimeStart"/>; 0 before any start.</summary>
    public static float TimeLap(World world, string? key)
    {
        var state = world.GetOrCreate<State>();
        if (state.LapTimes is null)
        {
            return 0f;
        }

        var t = Now(world, state) - state.StartTime;
        var laps = state.LapTimes;
        if (string.IsNullOrEmpty(key) || laps.ContainsKey(key))
        {
            // An empty or repeated name becomes the number of laps so far (the next free number if that is taken too).
            var n = laps.Count;
            key = n.ToString(CultureInfo.InvariantCulture);
            while (laps.ContainsKey(key))
            {
                key = (++n).ToString(CultureInfo.InvariantCulture);
            }
        }

        laps.Add(key, t);
        return t;
    }

    public static string EndTimeToString(World world)
    {
        var state = world.GetOrCreate<State>();
        return string.Format(CultureInfo.InvariantCulture, "EndTime : {0}【LapCount:{1}】", Now(world, state) - state.StartTime, state.LapTimes?.Count ?? 0);
    }

    public static string EndTimeToStringInLaptime(World world)
    {
        var state = world.GetOrCreate<State>();
        var sb = new StringBuilder();
        if (state.LapTimes is not null)
        {
            var number = 0;
            var previous = 0f;
            foreach (var (name, time) in state.LapTimes)
            {
                number++;
                if (previous == 0f)
                {
                    sb.AppendFormat(CultureInfo.InvariantCulture, "Lap[{0}] : {1}( - )【{2}】\n", number, time, name);
                }
                else
                {
                    sb.AppendFormat(CultureInfo.InvariantCulture, "Lap[{0}] : {1}( {2} )【{3}】\n", number, time, time - previous, name);
                }

                previous = time;
            }
        }

        sb.Append("EndTime : ").Append((Now(world, state) - state.StartTime).ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>Real seconds since the timer was first used in this world, unaffected by the time scale.</summary>
    private static float Now(World world, State state)
    {
        var time = world.GetService<TimeProvider>() ?? TimeProvider.System;
        var stamp = time.GetTimestamp();
        if (state.OriginTimestamp < 0)
        {
            state.OriginTimestamp = stamp;
        }

        return (float)time.GetElapsedTime(state.OriginTimestamp, stamp).TotalSeconds;
    }
}
