namespace Hopspire.Host;

/// <summary>What a run was asked to do, from the command line; the same for the window and for headless runs.</summary>
public sealed record GameOptions
{
    /// <summary>Player data folder; null for the default XDG folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>"ja" or "en" to override the system language.</summary>
    public string? Language { get; init; }

    public ulong Seed { get; init; } = 1;

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Fullscreen { get; init; }

    public string? ReportPath { get; init; }

    public string? TracePath { get; init; }

    /// <summary>A showcase scene to run instead of the game.</summary>
    public string? Scene { get; init; }

    /// <summary>A bot that plays the climb through the input layer: "skilled", "random" or "idle" (<see cref="ClimbBot"/>).</summary>
    public string? Bot { get; init; }

    /// <summary>End the run once the floor reached is at least this high.</summary>
    public int? UntilFloor { get; init; }

    /// <summary>The runs climb this day's daily tower (and the title offers it as the day's).</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>A replay file to play instead of the game.</summary>
    public string? ReplayPath { get; init; }
}
