using Hopspire.Engine;

namespace Hopspire.Content.Pages;

/// <summary>Registers the sheet "Screens", the game and result pages and the result and quit windows.</summary>
public static class PageContent
{
    public static void Register(World world)
    {
        world.Resources.Register(ScreenSheet.Path, _ => ScreenSheet.Build());
        GameTemplates.Register(world);
        ResultTemplates.Register(world);
        ShutDownWindows.Register(world);
    }
}
