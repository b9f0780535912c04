using System.Numerics;
using Hopspire.Engine;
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

    private readonly ClimbBot climber;
    private int goal;
    private bool skipRun;

    public GameStrategy(BotKind kind, ulong seed) =>
        climber = ClimbBot.Create(kind == BotKind.Random ? ClimbBot.Random : ClimbBot.Skilled, seed)!;

    /// <summary>The floor the skilled bot stops at in the run under way.</summary>
    public int Goal => goal;

    public void Enter(BotContext bot)
    {
        goal = bot.Dice.Range(GoalMin, GoalMax + 1);
        skipRun = bot.Runs % 2 == 0;
    }

    public void Act(BotContext bot)
    {
        var world = bot.World;
        if (GS_PageMng.getInstance.goPage?.GetComponent<Game>() is not { } game || game.isGameOver || GameData.getInstance.IsPause)
        {
            return;
        }

        // A player starts once the page has come in; on a skip run the offer comes first.
        if (game.ePhase != GS_PageBase.E_PHASE.DRAW || !game.isPartsAnimComplete())
        {
            return;
        }

        if (skipRun && BotContext.Part(game, Game.SKIP_BUTTON) is { ActiveInHierarchy: true } skip && bot.TapObject(skip))
        {
            return;
        }

        if (bot.Kind == BotKind.Skilled && GameData.getInstance.CurrentFloor >= goal)
        {
            return;
        }

        // Low on the screen, clear of the skip button; the skip itself is this strategy's choice, made above.
        var normal = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f);
        var at = normal;
        if (climber.WantsTap(world, ref at))
        {
            bot.Tap(skipRun ? at : normal);
        }
    }
}
