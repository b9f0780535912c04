namespace Hopspire.Bots;

/// <summary>The bots of <c>--bot</c>.</summary>
public enum BotKind
{
    /// <summary>Touches nothing at all.</summary>
    Idle,

    /// <summary>Climbs with well-timed jumps up to a floor drawn for each run, then stands still.</summary>
    Skilled,

    /// <summary>Taps at random moments during a run; goes through the screens like the skilled bot.</summary>
    Random,

    /// <summary>Tours the title's menu, credits, stage select and leaderboard, then quits (<see cref="TourStrategy"/>).</summary>
    Tour,
}

public static class BotKinds
{
    public static IReadOnlyList<string> Names { get; } = ["skilled", "random", "idle", "tour"];

    public static BotKind? Parse(string name) => name.ToLowerInvariant() switch
    {
        "skilled" => BotKind.Skilled,
        "random" => BotKind.Random,
        "idle" => BotKind.Idle,
        "tour" => BotKind.Tour,
        _ => null,
    };
}
