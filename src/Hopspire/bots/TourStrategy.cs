using Hopspire.Engine;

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
    public enum E_STEP
    {
        OPEN_MENU,
        MUSIC_OFF,
        MUSIC_ON,
        EFFECTS_OFF,
        OPEN_CREDITS,
        CLOSE_CREDITS,
        CLOSE_MENU,
        OPEN_STAGE_SELECT,
        CHOOSE_STAGE,
        OPEN_LEADERBOARD,
        CLOSE_LEADERBOARD,
        QUIT,
        DONE,
    }

    /// <summary>The stage the tour chooses.</summary>
    public const int TOUR_STAGE = 4;

    private const string PRIVACY_OK = "Btn_Close/Button";
    private const string MENU_BUTTONS = "UIs/Menu/Panel/Buttons/";
    private const string QUIT_BUTTON = "Button/LeftButton/Button";

    /// <summary>Frames the tour lets a settled screen show before it acts, as a player would look first.</summary>
    public const int DwellFrames = 45;

    private int settled;

    public E_STEP Step { get; private set; }

    public void Enter(BotContext bot)
    {
    }

    public void Act(BotContext bot)
    {
        if (bot.HouseScreenShowing || GS_PageMng.getInstance.goPage?.GetComponent<Title>() is not { } title)
        {
            return;
        }

        if (bot.Window is { } window)
        {
            ActInWindow(bot, window);
            return;
        }

        var carousel = title.avatarselect;
        var menu = title.goMenu?.GetComponent<CP_DrawStyle>();
        if (!title.isDraw() || !title.isPartsAnimComplete() || title.IS_GACHA_BYING || carousel is null || carousel.IsDuringAvatarSelect
            || menu is null || menu.isDrawAnim() || !Dwelt())
        {
            return;
        }

        var data = GameData.getInstance;
        if (data.IsFirstGacha == 1)
        {
            if (BotContext.IsSettled(title.avatarPurchase))
            {
                bot.TapObject(BotContext.Part(title, Title.BTN_AVATAR_PURCHASE));
            }

            return;
        }

        var menuShown = menu.getState() == CP_DrawStyle.E_ACT_STATE.PLAY;
        switch (Step)
        {
            case E_STEP.OPEN_MENU when !menuShown:
                Next(bot.TapObject(BotContext.Part(title, Title.BTN_MENU)));
                break;
            case E_STEP.MUSIC_OFF or E_STEP.MUSIC_ON when menuShown:
                Next(bot.TapObject(BotContext.Part(title, MENU_BUTTONS + PT_TitleMenu.BTN_BGM)));
                break;
            case E_STEP.EFFECTS_OFF when menuShown:
                Next(bot.TapObject(BotContext.Part(title, MENU_BUTTONS + PT_TitleMenu.BTN_SE)));
                break;
            case E_STEP.OPEN_CREDITS when menuShown:
                Next(bot.TapObject(BotContext.Part(title, MENU_BUTTONS + PT_TitleMenu.BTN_CREDIT)));
                break;
            case E_STEP.CLOSE_MENU when menuShown:
                // Beside the panel, on the dimmed screen.
                bot.TapScreen(0.5f, 0.06f);
                Next(true);
                break;
            case E_STEP.OPEN_STAGE_SELECT when !menuShown:
                Next(bot.TapObject(BotContext.Part(title, Title.UNDER_BTN + "/Btn_StageSelect")));
                break;
            case E_STEP.OPEN_LEADERBOARD when !menuShown:
                Next(bot.TapObject(BotContext.Part(title, Title.UNDER_BTN + "/" + Title.BTN_RANKING)));
                break;
            case E_STEP.QUIT when !menuShown:
                // The back key walks the carousel to the first avatar, where it asks whether to quit.
                bot.PressKey(Key.Escape);
                break;
        }
    }

    private void ActInWindow(BotContext bot, GS_WindowBase window)
    {
        if (!BotContext.IsSettled(window) || !Dwelt())
        {
            return;
        }

        switch (window)
        {
            case PT_WinPrivacy:
                bot.TapObject(BotContext.Part(window, PRIVACY_OK));
                break;
            case PL_WinCredit when Step == E_STEP.CLOSE_CREDITS:
                Next(bot.TapObject(BotContext.Part(window, "CloseButton")));
                break;
            case PL_WinStageSelect stages when Step == E_STEP.CHOOSE_STAGE && stages.listBtn.Count >= TOUR_STAGE:
                // Once the marks are up, the photo of the tour's stage.
                var button = stages.listBtn[TOUR_STAGE - 1];
                if (button.Transform.Find(PL_WinStageSelect.IMG_BTN_OFF)?.GameObject is { ActiveInHierarchy: true })
                {
                    Next(bot.TapObject(button.Transform.Find(PL_WinStageSelect.IMG_PHOTO)?.GameObject));
                }

                break;
            case PL_WinLeaderboard when Step == E_STEP.CLOSE_LEADERBOARD:
                bot.PressKey(Key.Escape);
                Next(true);
                break;
            case PL_WinCommon when Step == E_STEP.QUIT && window.GameObject.Name is WindowNames.ShutDown or WindowNames.ShutDownEnglish:
                Next(bot.TapObject(BotContext.Part(window, QUIT_BUTTON)));
                break;
        }
    }

    /// <summary>True once the screen has stood still for <see cref="DwellFrames"/>; any gesture starts the count again.</summary>
    private bool Dwelt() => ++settled >= DwellFrames;

    private void Next(bool acted)
    {
        if (acted)
        {
            Step++;
            settled = 0;
        }
    }
}
