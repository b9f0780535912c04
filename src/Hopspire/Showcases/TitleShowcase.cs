using Hopspire.Content.Scenes;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.UI;

namespace Hopspire.Showcases;

/// <summary>
/// The title screen of a first start, on the real main scene: the privacy window comes first; once it is closed the
/// first draw opens the present box; with coins granted for the show three more draws fill the row, the carousel
/// walks along it, the menu slides in and out and the credits window opens. The buttons press themselves on cue, the
/// way a player would press them; with the mouse everything works by hand too.
/// </summary>
public static class TitleShowcase
{
    public static readonly Showcase Definition = new("title", "a first start on the title: privacy window, present box draws, carousel, menu, credits", Build)
    {
        Tour =
        [
            (90, "the privacy window of a first start"),
            (230, "the first-draw state: the purchase button and the pointing hand"),
            (300, "the drum roll"),
            (345, "the lid pops off with confetti"),
            (460, "the first avatar has landed; the next box in place"),
            (1350, "several avatars on the start floor, the present box after them"),
            (1480, "the carousel walked back to the first avatar"),
            (1580, "the title menu"),
            (1700, "the credits window"),
        ],
    };

    public const string BootSceneName = "TitleBoot";

    /// <summary>Coins granted after the first draw so that the show can make three more.</summary>
    public const int ShowCoins = 3 * GameConstants.AvatarPrice;

    private static void Build(World world)
    {
        var director = new GameObject(world, "TitleDirector");
        world.DontDestroyOnLoad(director);
        director.AddComponent<Director>();
        world.Scenes.Register(BootSceneName, _ => FlowScenes.BuildBoot(world, GameMain.SceneId.Main));
        world.Scenes.LoadScene(BootSceneName);
    }

    /// <summary>Presses the title's buttons on cue, as a player would.</summary>
    private sealed class Director : Component
    {
        private int _frame;

        protected override void OnUpdate()
        {
            _frame++;
            var title = World.Get<PageManager>().CurrentPage?.GetComponent<TitlePage>();
            var windows = World.Get<WindowManager>();
            switch (_frame)
            {
                case 150:
                    Press(windows.GetCurrentWindow(), "Btn_Close/Button");
                    break;
                case 250:
                    Press(title, TitlePage.ButtonAvatarPurchase);
                    break;
                case 500:
                    World.Get<GameData>().Coin += ShowCoins;
                    title?.UpdateCoinText();
                    break;
                case 520 or 780 or 1040:
                    Press(title, TitlePage.ArrowR);
                    break;
                case 600 or 860 or 1120:
                    Press(title, TitlePage.ButtonAvatarPurchase);
                    break;
                case 1380 or 1400 or 1420 or 1440:
                    Press(title, TitlePage.ArrowL);
                    break;
                case 1520:
                    Press(title, TitlePage.ButtonMenu);
                    break;
                case 1660:
                    Press(title, "UIs/Menu/Panel/Buttons/" + TitleMenu.ButtonCredit);
                    break;
            }
        }

        private static void Press(Component? root, string path) => root?.Transform.Find(path)?.GameObject.GetComponent<Button>()?.Press();
    }
}
