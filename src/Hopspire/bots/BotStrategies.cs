namespace Hopspire.Bots;

/// <summary>
/// The page strategies of the whole-game bot, by page name (the class name of the page: "Title", "Game", "Result").
/// Each page's strategy lives in its own file and is registered here with one line.
/// </summary>
public static class BotStrategies
{
    public static Dictionary<string, IPageStrategy> Create(BotKind kind, ulong seed) => kind == BotKind.Tour
        ? new(StringComparer.Ordinal) { [WholeGameBot.PageNames.Title] = new TourStrategy() }
        : new(StringComparer.Ordinal)
        {
            [WholeGameBot.PageNames.Title] = new TitleStrategy(),
            [WholeGameBot.PageNames.Game] = new GameStrategy(kind, seed),
            [WholeGameBot.PageNames.Result] = new ResultStrategy(),
        };
}
