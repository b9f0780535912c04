using Hopspire.Flow;

namespace Hopspire.Bots;

/// <summary>
/// The page strategies of the whole-game bot, by page name (the class name of the page: "Title", "Game", "Result").
/// Each page's strategy lives in its own file and is registered here with one line.
/// </summary>
public static class BotStrategies
{
    public static Dictionary<string, IPageStrategy> Create(BotKind kind, ulong seed) => kind == BotKind.Tour
        ? new(StringComparer.Ordinal) { [PageNames.Title] = new TourStrategy() }
        : new(StringComparer.Ordinal)
        {
            [PageNames.Title] = new TitleStrategy(),
            [PageNames.Game] = new GameStrategy(kind, seed),
            [PageNames.Result] = new ResultStrategy(),
        };
}
