using System.Numerics;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Host;

namespace Hopspire.Bots;

/// <summary>
/// The run: on every other run it presses the skip button whenever it is offered; otherwise it jumps with the climb
/// bot of its kind. The skilled bot aims for a floor drawn for each run (20 to 60) and then stands still, so the wave
/// ends the run and the cycle goes on.
/// </summary>
public sealed class GameStrategy : IPageStrategy
{
    public const int GoalMin = 20;
    public const int GoalMax = 60;

    private readonly ClimbBot _climber;
    private int _goal;
    private bool _skipRun;

    public GameStrategy(BotKind kind, ulong seed) =>
        _climber = ClimbBot.Create(kind == BotKind.Random ? ClimbBot.Random : ClimbBot.Skilled, seed)!;

    /// <summary>The floor the skilled bot stops at in the run under way.</summary>
    public int Goal => _goal;

    public void Enter(BotContext bot)
    {
        _goal = bot.Dice.Range(GoalMin, GoalMax + 1);
        _skipRun = bot.Runs % 2 == 0;
    }

    public void Act(BotContext bot)
    {
        var world = bot.World;
        if (world.Get<PageManager>().CurrentPage?.GetComponent<GamePage>() is not { } game || game.IsGameOver || world.Get<GameData>().IsPause)
        {
            return;
        }

        // A player starts once the page has come in; on a skip run the offer comes first.
        if (game.CurrentPhase != Page.Phase.Draw || !game.IsPartsAnimationComplete())
        {
            return;
        }

        if (_skipRun && BotContext.Part(game, GamePage.SkipButton) is { ActiveInHierarchy: true } skip && bot.TapObject(skip))
        {
            return;
        }

        if (bot.Kind == BotKind.Skilled && world.Get<GameData>().CurrentFloor >= _goal)
        {
            return;
        }

        // Low on the screen, clear of the skip button; the skip itself is this strategy's choice, made above.
        var normal = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f);
        var at = normal;
        if (_climber.WantsTap(world, ref at))
        {
            bot.Tap(_skipRun ? at : normal);
        }
    }
}
