using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Screens;
using Hopspire.UI;

namespace Hopspire.Bots;

/// <summary>
/// The scripted tour of the title's screens, through taps and the back key only: on a first start it closes the
/// privacy window and makes the first draw; then it opens the menu, turns the music off and on again and the sound
/// effects off, opens and closes the credits, closes the menu by tapping beside it, chooses stage 4 in the stage
/// select, opens the leaderboard and leaves it with the back key, and quits from the shutdown window.
/// </summary>
public sealed class TourStrategy : IPageStrategy
{
    /// <summary>The tour's stops, in order.</summary>
    public enum TourStep
    {
        OpenMenu,
        MusicOff,
        MusicOn,
        EffectsOff,
        OpenCredits,
        CloseCredits,
        CloseMenu,
        OpenStageSelect,
        ChooseStage,
        OpenLeaderboard,
        CloseLeaderboard,
        Quit,
        Done,
    }

    /// <summary>The stage the tour chooses.</summary>
    public const int TourStage = 4;

    private const string PrivacyOk = "Btn_Close/Button";
    private const string MenuButtons = "UIs/Menu/Panel/Buttons/";
    private const string QuitButton = "Button/LeftButton/Button";

    /// <summary>Frames the tour lets a settled screen show before it acts, as a player would look first.</summary>
    public const int DwellFrames = 45;

    private int _settled;

    public TourStep Step { get; private set; }

    public void Enter(BotContext bot)
    {
    }

    public void Act(BotContext bot)
    {
        if (bot.HouseScreenShowing || bot.World.Get<PageManager>().CurrentPage?.GetComponent<TitlePage>() is not { } title)
        {
            return;
        }

        if (bot.Window is { } window)
        {
            ActInWindow(bot, window);
            return;
        }

        var carousel = title.AvatarSelect;
        var menu = title.Menu?.GetComponent<DrawStyle>();
        if (!title.IsDraw() || !title.IsPartsAnimationComplete() || title.IsGachaBuying || carousel is null || carousel.IsDuringAvatarSelect
            || menu is null || menu.IsDrawAnimation() || !Dwelt())
        {
            return;
        }

        var data = bot.World.Get<GameData>();
        if (data.IsFirstGacha == 1)
        {
            if (BotContext.IsSettled(title.AvatarPurchase))
            {
                bot.TapObject(BotContext.Part(title, TitlePage.ButtonAvatarPurchase));
            }

            return;
        }

        var menuShown = menu.GetState() == DrawStyle.ActState.Play;
        switch (Step)
        {
            case TourStep.OpenMenu when !menuShown:
                Next(bot.TapObject(BotContext.Part(title, TitlePage.ButtonMenu)));
                break;
            case TourStep.MusicOff or TourStep.MusicOn when menuShown:
                Next(bot.TapObject(BotContext.Part(title, MenuButtons + TitleMenu.MusicButtonName)));
                break;
            case TourStep.EffectsOff when menuShown:
                Next(bot.TapObject(BotContext.Part(title, MenuButtons + TitleMenu.EffectsButtonName)));
                break;
            case TourStep.OpenCredits when menuShown:
                Next(bot.TapObject(BotContext.Part(title, MenuButtons + TitleMenu.ButtonCredit)));
                break;
            case TourStep.CloseMenu when menuShown:
                // Beside the panel, on the dimmed screen.
                bot.TapScreen(0.5f, 0.06f);
                Next(true);
                break;
            case TourStep.OpenStageSelect when !menuShown:
                Next(bot.TapObject(BotContext.Part(title, TitlePage.UnderButtonName + "/Btn_StageSelect")));
                break;
            case TourStep.OpenLeaderboard when !menuShown:
                Next(bot.TapObject(BotContext.Part(title, TitlePage.UnderButtonName + "/" + TitlePage.ButtonRanking)));
                break;
            case TourStep.Quit when !menuShown:
                // The back key walks the carousel to the first avatar, where it asks whether to quit.
                bot.PressKey(Key.Escape);
                break;
        }
    }

    private void ActInWindow(BotContext bot, Window window)
    {
        if (!BotContext.IsSettled(window) || !Dwelt())
        {
            return;
        }

        switch (window)
        {
            case PrivacyWindow:
                bot.TapObject(BotContext.Part(window, PrivacyOk));
                break;
            case CreditWindow when Step == TourStep.CloseCredits:
                Next(bot.TapObject(BotContext.Part(window, "CloseButton")));
                break;
            case StageSelectWindow stages when Step == TourStep.ChooseStage && stages.Buttons.Count >= TourStage:
                // Once the marks are up, the photo of the tour's stage.
                var button = stages.Buttons[TourStage - 1];
                if (button.Transform.Find(StageSelectWindow.ImageButtonOff)?.GameObject is { ActiveInHierarchy: true })
                {
                    Next(bot.TapObject(button.Transform.Find(StageSelectWindow.ImagePhoto)?.GameObject));
                }

                break;
            case LeaderboardWindow when Step == TourStep.CloseLeaderboard:
                bot.PressKey(Key.Escape);
                Next(true);
                break;
            case CommonWindow when Step == TourStep.Quit && window.GameObject.Name is WindowNames.ShutDown or WindowNames.ShutDownEnglish:
                Next(bot.TapObject(BotContext.Part(window, QuitButton)));
                break;
        }
    }

    /// <summary>True once the screen has stood still for <see cref="DwellFrames"/>; any gesture starts the count again.</summary>
    private bool Dwelt() => ++_settled >= DwellFrames;

    private void Next(bool acted)
    {
        if (acted)
        {
            Step++;
            _settled = 0;
        }
    }
}
