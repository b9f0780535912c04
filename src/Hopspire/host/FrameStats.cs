using System.Diagnostics;
using System.Text.Json;
using Hopspire.Engine;

namespace Hopspire.Host;

/// <summary>
/// Per-frame costs of a run, recorded without allocating (arrays grow by doubling, rarely), and the JSON report.
/// Allocation is counted on the frame thread from frame <see cref="SteadyStateFrame"/> on, and separately over the
/// frames of play (a run under way), which should allocate nothing.
/// </summary>
public sealed class FrameStats
{
    public const int SteadyStateFrame = 120;

    private float[] updateMs;
    private float[] renderMs;
    private float[]? physicsMs;
    private float[]? gameMs;
    private float[]? animationMs;
    private long steadyStartBytes = -1;
    private long lastBytes;
    private int steadyFrames;
    private int allocatingFrames;
    private int lastAllocatingFrame;
    private int playFrames;
    private long playBytes;
    private int playAllocatingFrames;
    private int lastPlayAllocatingFrame;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly Dictionary<string, Func<object?>> extras = new(StringComparer.Ordinal);

    public FrameStats(int expectedFrames = 4096)
    {
        updateMs = new float[Math.Max(64, expectedFrames)];
        renderMs = new float[updateMs.Length];
    }

    public int Frames { get; private set; }

    public int Exceptions { get; set; }

    /// <summary>Adds a figure that is read when the report is written.</summary>
    public void AddExtra(string name, Func<object?> value) => extras[name] = value;

    /// <summary>
    /// Records a frame; with a <paramref name="profile"/>, also its physics, game and animation shares;
    /// <paramref name="inPlay"/> when a run was under way at the end of the frame.
    /// </summary>
    public void Record(double updateMilliseconds, double renderMilliseconds, FrameProfile? profile = null, bool inPlay = false)
    {
        if (Frames == updateMs.Length)
        {
            Array.Resize(ref updateMs, updateMs.Length * 2);
            Array.Resize(ref renderMs, renderMs.Length * 2);
            if (physicsMs is not null)
            {
                Array.Resize(ref physicsMs, updateMs.Length);
                Array.Resize(ref gameMs, updateMs.Length);
                Array.Resize(ref animationMs, updateMs.Length);
            }
        }

        updateMs[Frames] = (float)updateMilliseconds;
        renderMs[Frames] = (float)renderMilliseconds;
        if (profile is not null)
        {
            physicsMs ??= new float[updateMs.Length];
            gameMs ??= new float[updateMs.Length];
            animationMs ??= new float[updateMs.Length];
            physicsMs[Frames] = (float)profile[FrameProfile.Phase.Physics];
            gameMs[Frames] = (float)profile[FrameProfile.Phase.Game];
            animationMs[Frames] = (float)profile[FrameProfile.Phase.Animation];
        }

        Frames++;

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (inPlay && Frames > 1)
        {
            playFrames++;
            playBytes += bytes - lastBytes;
            if (bytes > lastBytes)
            {
                playAllocatingFrames++;
                lastPlayAllocatingFrame = Frames;
            }
        }

        if (Frames == SteadyStateFrame)
        {
            steadyStartBytes = bytes;
        }
        else if (Frames > SteadyStateFrame)
        {
            steadyFrames++;
            if (bytes > lastBytes)
            {
                allocatingFrames++;
                lastAllocatingFrame = Frames;
            }
        }

        lastBytes = bytes;
    }

    public double AllocatedBytesPerFrame => steadyStartBytes < 0 || steadyFrames == 0 ? 0 : (lastBytes - steadyStartBytes) / (double)steadyFrames;

    /// <summary>Frames recorded with a run under way.</summary>
    public int PlayFrames => playFrames;

    public double PlayAllocatedBytesPerFrame => playFrames == 0 ? 0 : playBytes / (double)playFrames;

    public int PlayAllocatingFrames => playAllocatingFrames;

    public void WriteReport(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", Frames);
        w.WriteNumber("wallSeconds", Math.Round(wall.Elapsed.TotalSeconds, 3));
        WriteSummary(w, "updateMs", updateMs.AsSpan(0, Frames));
        WriteSummary(w, "renderMs", renderMs.AsSpan(0, Frames));
        if (physicsMs is not null && gameMs is not null && animationMs is not null)
        {
            WriteSummary(w, "physicsMs", physicsMs.AsSpan(0, Frames));
            WriteSummary(w, "gameMs", gameMs.AsSpan(0, Frames));
            WriteSummary(w, "animationMs", animationMs.AsSpan(0, Frames));
        }

        w.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 2));
        // Which frames allocated at all: growth of pools and first uses show as a few frames early in a run.
        w.WriteNumber("allocatingFrames", allocatingFrames);
        w.WriteNumber("lastAllocatingFrame", lastAllocatingFrame);
        // The same over the frames of play alone, where pools and caches are warm: any figure above 0 is a fault.
        w.WriteNumber("playFrames", playFrames);
        w.WriteNumber("playAllocatedBytesPerFrame", Math.Round(PlayAllocatedBytesPerFrame, 2));
        w.WriteNumber("playAllocatingFrames", playAllocatingFrames);
        w.WriteNumber("lastPlayAllocatingFrame", lastPlayAllocatingFrame);
        w.WriteNumber("peakWorkingSetMb", Math.Round(PeakWorkingSetBytes() / (1024.0 * 1024.0), 1));
        w.WriteNumber("exceptions", Exceptions);
        foreach (var (name, value) in extras)
        {
            w.WritePropertyName(name);
            JsonSerializer.Serialize(w, value());
        }

        w.WriteEndObject();
    }

    private static void WriteSummary(Utf8JsonWriter w, string name, ReadOnlySpan<float> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted)
        {
            sum += v;
        }

        w.WriteStartObject(name);
        w.WriteNumber("mean", Round(sorted.Length == 0 ? 0 : sum / sorted.Length));
        w.WriteNumber("p50", Round(Percentile(sorted, 0.50)));
        w.WriteNumber("p99", Round(Percentile(sorted, 0.99)));
        w.WriteNumber("max", Round(sorted.Length == 0 ? 0 : sorted[^1]));
        w.WriteEndObject();
    }

    private static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private static double Round(double v) => Math.Round(v, 4);

    private static long PeakWorkingSetBytes()
    {
        using var process = Process.GetCurrentProcess();
        return Math.Max(process.PeakWorkingSet64, process.WorkingSet64);
    }
}
