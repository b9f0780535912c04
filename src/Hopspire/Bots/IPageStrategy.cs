namespace Hopspire.Bots;

/// <summary>
/// How a bot plays one page of the main scene. <see cref="WholeGameBot"/> calls the strategy registered under the live
/// page's name ("Title", "Game", "Result") before every frame in which no gesture is under way; the strategy reads the
/// game state and answers through <see cref="BotContext"/>'s input helpers only.
/// </summary>
public interface IPageStrategy
{
    /// <summary>A new page object of this strategy's page has appeared (each run reloads the main scene).</summary>
    void Enter(BotContext bot);

    /// <summary>Decides the input of the coming frame; may start at most one gesture.</summary>
    void Act(BotContext bot);
}
