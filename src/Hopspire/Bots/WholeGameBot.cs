using Hopspire.Engine;
using Hopspire.Flow;

namespace Hopspire.Bots;

/// <summary>
/// Plays the whole game through the input layer. Before every frame it finishes the gesture under way, or else asks
/// the strategy of the live page ("Title", "Game" or "Result", the name of <see cref="PageManager"/>'s page) for the
/// next one. Pages without a strategy, and every page for the idle bot, get no input at all.
/// </summary>
public sealed class WholeGameBot
{
    private readonly IReadOnlyDictionary<string, IPageStrategy> _strategies;
    private GameObject? _page;
    private IPageStrategy? _strategy;

    public WholeGameBot(World world, BotKind kind, ulong seed, IReadOnlyDictionary<string, IPageStrategy> strategies)
    {
        this._strategies = strategies;
        Context = new BotContext(world, kind, seed);
    }

    /// <summary>A bot of <paramref name="kind"/> with the strategies of <see cref="BotStrategies"/>.</summary>
    public static WholeGameBot Create(World world, BotKind kind, ulong seed) => new(world, kind, seed, BotStrategies.Create(kind, seed));

    public BotContext Context { get; }

    /// <summary>Sets the input for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (Context.Kind == BotKind.Idle)
        {
            return;
        }

        FollowPage();
        if (Context.PlayStep() || _strategy is null)
        {
            return;
        }

        _strategy.Act(Context);
        Context.PlayStep();
    }

    /// <summary>Notices a new page object and counts runs and results.</summary>
    private void FollowPage()
    {
        var live = Context.World.Get<PageManager>().CurrentPage;
        if (!EngineObject.IsAlive(live))
        {
            live = null;
        }

        if (ReferenceEquals(live, _page))
        {
            Context.FramesOnPage++;
            return;
        }

        _page = live;
        Context.FramesOnPage = 0;
        _strategy = null;
        if (live?.GetComponent<Page>() is not { } pageBase)
        {
            return;
        }

        var name = pageBase.PageKey;
        if (name == PageNames.Game)
        {
            Context.Runs++;
        }
        else if (name == PageNames.Result)
        {
            Context.Results++;
        }

        if (_strategies.TryGetValue(name, out var found))
        {
            _strategy = found;
            found.Enter(Context);
        }
    }
}
