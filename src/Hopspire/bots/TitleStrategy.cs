using Hopspire.Engine;

namespace Hopspire.Bots;

/// <summary>
/// The bots on the title page: on a first start they close the privacy window with its OK button (keeping the
/// ticked box) and make the first draw; afterwards they walk the carousel to the present box and draw whenever the
/// coins allow, and then start a run by tapping the centred avatar.
/// </summary>
public sealed class TitleStrategy : IPageStrategy
{
    private const string PRIVACY_OK = "Btn_Close/Button";
    private const string DIALOG_OK = "Button/CenterButton/Button";

    public void Enter(BotContext bot)
    {
    }

    public void Act(BotContext bot)
    {
        if (bot.HouseScreenShowing)
        {
            return;
        }

        if (bot.Window is { } window)
        {
            // The consent window and a sign-in error are answered; anything else is left to close by itself.
            if (BotContext.IsSettled(window))
            {
                var ok = window.GameObject.Name == WindowNames.Privacy ? PRIVACY_OK : DIALOG_OK;
                bot.TapObject(BotContext.Part(window, ok));
            }

            return;
        }

        if (GS_PageMng.getInstance.goPage?.GetComponent<Title>() is not { } title || title.avatarselect is not { } carousel
            || !title.isDraw() || !title.isPartsAnimComplete() || title.IS_GACHA_BYING || carousel.IsDuringAvatarSelect || carousel.isStartGame)
        {
            return;
        }

        var data = GameData.getInstance;
        var boxSlot = carousel.possessionAvatars;
        var canDraw = data.Coin >= GameDef.AVATAR_PRICE && title.Stage?.isWait() == true;
        if (canDraw && data.AvatarIndex != boxSlot)
        {
            bot.TapObject(Part(title, Title.ARROW_R));
            return;
        }

        if (canDraw)
        {
            if (BotContext.IsSettled(title.avatarPurchase))
            {
                bot.TapObject(Part(title, Title.BTN_AVATAR_PURCHASE));
            }

            return;
        }

        if (data.AvatarIndex == boxSlot)
        {
            bot.TapObject(Part(title, Title.ARROW_L));
            return;
        }

        var avatar = carousel.floor0?.Find(data.AvatarIndex.ToString(System.Globalization.CultureInfo.InvariantCulture))?.GameObject;
        if (!bot.TapObject(avatar, carousel.camera3D))
        {
            // A tap on empty space starts the run with the centred avatar as well.
            bot.TapScreen(0.5f, 0.55f);
        }
    }

    private static GameObject? Part(Component title, string path) => BotContext.Part(title, path);
}
