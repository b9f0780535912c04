namespace Hopspire.Replays;

/// <summary>
/// What decides a run besides its input: the rules it was played by, the stage, the seed of its random source, the
/// avatar and the avatar row it stood in, the player state it read (the high score gates the skip and places the
/// high-score marker, the coins pay for skips), the screen the buttons were laid out for, the language of the page
/// templates and the input bindings; and what it came to (score and length in frames).
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The version of the game's rules the run was played by (<see cref="RunRules.Version"/>).</summary>
    public int RulesVersion { get; init; } = RunRules.Version;

    /// <summary>The stage, 1 to 6.</summary>
    public int Stage { get; init; } = 1;

    /// <summary>The seed of the run's own random source.</summary>
    public ulong Seed { get; init; }

    /// <summary>The avatar played (CHARA_ID, 0 to 26).</summary>
    public int AvatarId { get; init; }

    /// <summary>The owned avatars in the order they stand on the start platform; the played one is at <see cref="AvatarIndex"/>.</summary>
    public IReadOnlyList<int> AvatarRow { get; init; } = [];

    /// <summary>The played avatar's place in <see cref="AvatarRow"/>.</summary>
    public int AvatarIndex { get; init; }

    public int HighScore { get; init; }

    public int Coins { get; init; }

    public bool Japanese { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>The input bindings in their stored form; empty for the defaults.</summary>
    public string Bindings { get; init; } = string.Empty;

    /// <summary>The day of a daily tower run; null for a run of the regular tower.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>When the run ended, UTC, to the second.</summary>
    public DateTimeOffset RecordedAt { get; init; }

    /// <summary>The floor the run reached: its score.</summary>
    public int Score { get; init; }

    /// <summary>Frames from the first frame of the game page to the frame the wave caught the avatar, both counted.</summary>
    public int Frames { get; init; }
}
