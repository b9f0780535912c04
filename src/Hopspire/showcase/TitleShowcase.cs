using Hopspire.Content.Scenes;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.Showcase;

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
    public const int ShowCoins = 3 * GameDef.AVATAR_PRICE;

    private static void Build(World world)
    {
        var director = new GameObject("TitleDirector");
        world.DontDestroyOnLoad(director);
        director.AddComponent<Director>();
        world.Scenes.Register(BootSceneName, _ => FlowScenes.BuildBoot(world, GameMain.E_SCENE.MAIN));
        world.Scenes.LoadScene(BootSceneName);
    }

    /// <summary>Presses the title's buttons on cue, as a player would.</summary>
    private sealed class Director : Component
    {
        private int frame;

        protected override void OnUpdate()
        {
            frame++;
            var title = GS_PageMng.getInstance.goPage?.GetComponent<Title>();
            var windows = GS_WindowMng.getInstance;
            switch (frame)
            {
                case 150:
                    Press(windows.getCurrentWindow(), "Btn_Close/Button");
                    break;
                case 250:
                    Press(title, Title.BTN_AVATAR_PURCHASE);
                    break;
                case 500:
                    GameData.getInstance.Coin += ShowCoins;
                    title?.updateCoinText();
                    break;
                case 520 or 780 or 1040:
                    Press(title, Title.ARROW_R);
                    break;
                case 600 or 860 or 1120:
                    Press(title, Title.BTN_AVATAR_PURCHASE);
                    break;
                case 1380 or 1400 or 1420 or 1440:
                    Press(title, Title.ARROW_L);
                    break;
                case 1520:
                    Press(title, Title.BTN_MENU);
                    break;
                case 1660:
                    Press(title, "UIs/Menu/Panel/Buttons/" + PT_TitleMenu.BTN_CREDIT);
                    break;
            }
        }

        private static void Press(Component? root, string path) => root?.Transform.Find(path)?.GameObject.GetComponent<Button>()?.Press();
    }
}
