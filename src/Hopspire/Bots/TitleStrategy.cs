using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.UI;

namespace Hopspire.Bots;

/// <summary>
/// The bots on the title page: on a first start they close the privacy window with its OK button (keeping the
/// ticked box) and make the first draw; afterwards they walk the carousel to the present box and draw whenever the
/// coins allow, and then start a run by tapping the centred avatar.
/// </summary>
public sealed class TitleStrategy : IPageStrategy
{
    private const string PrivacyOk = "Btn_Close/Button";
    private const string DialogOk = "Button/CenterButton/Button";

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
                var ok = window.GameObject.Name == WindowNames.Privacy ? PrivacyOk : DialogOk;
                bot.TapObject(BotContext.Part(window, ok));
            }

            return;
        }

        if (bot.World.Get<PageManager>().CurrentPage?.GetComponent<TitlePage>() is not { } title || title.AvatarSelect is not { } carousel
            || !title.IsDraw() || !title.IsPartsAnimationComplete() || title.IsGachaBuying || carousel.IsDuringAvatarSelect || carousel.IsStartGame)
        {
            return;
        }

        var data = bot.World.Get<GameData>();
        var boxSlot = carousel.PossessionAvatars;
        var canDraw = data.Coin >= GameConstants.AvatarPrice && title.Stage?.IsWait() == true;
        if (canDraw && data.AvatarIndex != boxSlot)
        {
            bot.TapObject(Part(title, TitlePage.ArrowR));
            return;
        }

        if (canDraw)
        {
            if (BotContext.IsSettled(title.AvatarPurchase))
            {
                bot.TapObject(Part(title, TitlePage.ButtonAvatarPurchase));
            }

            return;
        }

        if (data.AvatarIndex == boxSlot)
        {
            bot.TapObject(Part(title, TitlePage.ArrowL));
            return;
        }

        var avatar = carousel.Floor0?.Find(data.AvatarIndex.ToString(System.Globalization.CultureInfo.InvariantCulture))?.GameObject;
        if (!bot.TapObject(avatar, carousel.Camera3D))
        {
            // A tap on empty space starts the run with the centred avatar as well.
            bot.TapScreen(0.5f, 0.55f);
        }
    }

    private static GameObject? Part(Component title, string path) => BotContext.Part(title, path);
}
