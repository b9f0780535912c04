using Hopspire.Engine;

namespace Hopspire.Content.Screens;

/// <summary>Registers the title screen's art and the templates of its windows; each is built on its first load.</summary>
public static class ScreensContent
{
    public static void Register(World world)
    {
        world.Resources.Register(TitleSheet.Path, _ => TitleSheet.Build());
        TitleLogo.Register(world.Resources);
        PrivacyWindowTemplate.Register(world);
        CreditWindowTemplates.Register(world);
        StageSelectWindowTemplates.Register(world);
        LeaderboardWindowTemplates.Register(world);
        TitlePageTemplates.Register(world);
    }
}
