namespace Hopspire.Engine;

/// <summary>
/// Frame and game time. The host feeds the elapsed real time of each frame; nothing here reads a clock.
/// Game time runs at <see cref="TimeScale"/>; fixed steps of <see cref="FixedDeltaTime"/> are taken from an
/// accumulator of game time, at most <see cref="MaxFixedStepsPerFrame"/> per frame, the rest dropped.
/// </summary>
public sealed class GameClock
{
    private double _gameTime;
    private double _unscaledTime;
    private double _fixedTime;
    private double _accumulator;
    private float _timeScale = 1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this advances game time by this much only.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public int MaxFixedStepsPerFrame { get; set; } = 4;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds of this frame; <see cref="FixedDeltaTime"/> while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds (frozen while the time scale is 0).</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _gameTime);

    public double TimeAsDouble => InFixedStep ? _fixedTime : _gameTime;

    public float UnscaledTime => (float)_unscaledTime;

    public float FixedTime => (float)_fixedTime;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Frames dropped from the fixed accumulator because a frame ran long.</summary>
    public long DroppedFixedSteps { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    public int VSyncCount { get; set; } = 1;

    /// <summary>Starts a frame of <paramref name="realSeconds"/> and returns how many fixed steps it takes.</summary>
    internal int BeginFrame(double realSeconds)
    {
        FrameCount++;
        var unscaled = Math.Clamp(realSeconds, 0.0, MaximumDeltaTime);
        UnscaledDeltaTime = (float)unscaled;
        _unscaledTime += unscaled;
        var scaled = unscaled * _timeScale;
        FrameDeltaTime = (float)scaled;
        _gameTime += scaled;

        _accumulator += scaled;
        var steps = 0;
        var step = (double)FixedDeltaTime;
        // A tiny tolerance keeps 1/60 s frames from losing a step to rounding.
        while (_accumulator + 1e-9 >= step && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
        }

        if (_accumulator + 1e-9 >= step)
        {
            var dropped = (long)Math.Floor((_accumulator + 1e-9) / step);
            DroppedFixedSteps += dropped;
            _accumulator -= dropped * step;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        return steps;
    }

    /// <summary>
    /// Drops the part of a fixed step that has built up, so the next fixed step falls exactly one step of game time
    /// from now. A run that starts with it steps its physics in the same frames wherever the session stood.
    /// </summary>
    public void AlignFixedSteps() => _accumulator = 0;

    /// <summary>Fixed steps taken so far.</summary>
    public long FixedStepCount { get; private set; }

    internal void AdvanceFixed()
    {
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}
