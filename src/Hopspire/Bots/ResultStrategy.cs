using Hopspire.Engine;
using Hopspire.Screens;

namespace Hopspire.Bots;

/// <summary>
/// The result window: on every other result it watches the rewarded advertisement when one is offered, to the end;
/// then it goes home after every third run and retries otherwise.
/// </summary>
public sealed class ResultStrategy : IPageStrategy
{
    /// <summary>How long the bot looks at the result before it chooses, as a player would.</summary>
    public const int DwellFrames = 45;

    private bool _watched;
    private int _settledFrames;

    public void Enter(BotContext bot)
    {
        _watched = false;
        _settledFrames = 0;
    }

    public void Act(BotContext bot)
    {
        if (bot.HouseAd is { } ad)
        {
            if (ad.IsRewarded && !ad.IsClosing)
            {
                bot.Tap(ad.CloseButtonScreenPoint);
            }

            return;
        }

        if (bot.HouseScreenShowing || bot.Window is not ResultWindow window || !BotContext.IsSettled(window) || window.PlayReward)
        {
            _settledFrames = 0;
            return;
        }

        if (++_settledFrames < DwellFrames)
        {
            return;
        }

        if (!_watched && bot.Results % 2 == 0 && BotContext.Part(window, ResultWindow.ButtonReward) is { ActiveInHierarchy: true } reward)
        {
            _watched = bot.TapObject(reward);
            _settledFrames = 0;
            return;
        }

        var choice = bot.Runs % 3 == 0 ? "SmallButtons/Btn_Home" : "Btn_Retry";
        bot.TapObject(BotContext.Part(window, choice));
    }
}
