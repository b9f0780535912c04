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

    private float[] _updateMs;
    private float[] _renderMs;
    private float[]? _physicsMs;
    private float[]? _gameMs;
    private float[]? _animationMs;
    private long _steadyStartBytes = -1;
    private long _lastBytes;
    private int _steadyFrames;
    private int _allocatingFrames;
    private int _lastAllocatingFrame;
    private int _playFrames;
    private long _playBytes;
    private int _playAllocatingFrames;
    private int _lastPlayAllocatingFrame;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly Dictionary<string, Func<object?>> _extras = new(StringComparer.Ordinal);

    public FrameStats(int expectedFrames = 4096)
    {
        _updateMs = new float[Math.Max(64, expectedFrames)];
        _renderMs = new float[_updateMs.Length];
    }

    public int Frames { get; private set; }

    public int Exceptions { get; set; }

    /// <summary>Adds a figure that is read when the report is written.</summary>
    public void AddExtra(string name, Func<object?> value) => _extras[name] = value;

    /// <summary>
    /// Records a frame; with a <paramref name="profile"/>, also its physics, game and animation shares;
    /// <paramref name="inPlay"/> when a run was under way at the end of the frame.
    /// </summary>
    public void Record(double updateMilliseconds, double renderMilliseconds, FrameProfile? profile = null, bool inPlay = false)
    {
        if (Frames == _updateMs.Length)
        {
            Array.Resize(ref _updateMs, _updateMs.Length * 2);
            Array.Resize(ref _renderMs, _renderMs.Length * 2);
            if (_physicsMs is not null)
            {
                Array.Resize(ref _physicsMs, _updateMs.Length);
                Array.Resize(ref _gameMs, _updateMs.Length);
                Array.Resize(ref _animationMs, _updateMs.Length);
            }
        }

        _updateMs[Frames] = (float)updateMilliseconds;
        _renderMs[Frames] = (float)renderMilliseconds;
        if (profile is not null)
        {
            _physicsMs ??= new float[_updateMs.Length];
            _gameMs ??= new float[_updateMs.Length];
            _animationMs ??= new float[_updateMs.Length];
            _physicsMs[Frames] = (float)profile[FrameProfile.Phase.Physics];
            _gameMs[Frames] = (float)profile[FrameProfile.Phase.Game];
            _animationMs[Frames] = (float)profile[FrameProfile.Phase.Animation];
        }

        Frames++;

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (inPlay && Frames > 1)
        {
            _playFrames++;
            _playBytes += bytes - _lastBytes;
            if (bytes > _lastBytes)
            {
                _playAllocatingFrames++;
                _lastPlayAllocatingFrame = Frames;
            }
        }

        if (Frames == SteadyStateFrame)
        {
            _steadyStartBytes = bytes;
        }
        else if (Frames > SteadyStateFrame)
        {
            _steadyFrames++;
            if (bytes > _lastBytes)
            {
                _allocatingFrames++;
                _lastAllocatingFrame = Frames;
            }
        }

        _lastBytes = bytes;
    }

    public double AllocatedBytesPerFrame => _steadyStartBytes < 0 || _steadyFrames == 0 ? 0 : (_lastBytes - _steadyStartBytes) / (double)_steadyFrames;

    /// <summary>Frames recorded with a run under way.</summary>
    public int PlayFrames => _playFrames;

    public double PlayAllocatedBytesPerFrame => _playFrames == 0 ? 0 : _playBytes / (double)_playFrames;

    public int PlayAllocatingFrames => _playAllocatingFrames;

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
        w.WriteNumber("wallSeconds", Math.Round(_wall.Elapsed.TotalSeconds, 3));
        WriteSummary(w, "updateMs", _updateMs.AsSpan(0, Frames));
        WriteSummary(w, "renderMs", _renderMs.AsSpan(0, Frames));
        if (_physicsMs is not null && _gameMs is not null && _animationMs is not null)
        {
            WriteSummary(w, "physicsMs", _physicsMs.AsSpan(0, Frames));
            WriteSummary(w, "gameMs", _gameMs.AsSpan(0, Frames));
            WriteSummary(w, "animationMs", _animationMs.AsSpan(0, Frames));
        }

        w.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 2));
        // Which frames allocated at all: growth of pools and first uses show as a few frames early in a run.
        w.WriteNumber("allocatingFrames", _allocatingFrames);
        w.WriteNumber("lastAllocatingFrame", _lastAllocatingFrame);
        // The same over the frames of play alone, where pools and caches are warm: any figure above 0 is a fault.
        w.WriteNumber("playFrames", _playFrames);
        w.WriteNumber("playAllocatedBytesPerFrame", Math.Round(PlayAllocatedBytesPerFrame, 2));
        w.WriteNumber("playAllocatingFrames", _playAllocatingFrames);
        w.WriteNumber("lastPlayAllocatingFrame", _lastPlayAllocatingFrame);
        w.WriteNumber("peakWorkingSetMb", Math.Round(PeakWorkingSetBytes() / (1024.0 * 1024.0), 1));
        w.WriteNumber("exceptions", Exceptions);
        foreach (var (name, value) in _extras)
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
