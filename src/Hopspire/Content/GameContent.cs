/*
 * Passes one world to each content registrar in turn, giving some the whole world and others only
 * its resource store, so that later loads by path find their factories.
 */
using Hopspire.Content.Art;
using Hopspire.Content.Pages;
using Hopspire.Content.Scenes;
using Hopspire.Content.Screens;
using Hopspire.Content.Sound;
using Hopspire.Content.Templates;
using Hopspire.Content.UI;
using Hopspire.Engine;

namespace Hopspire.Content;

/// <summary>Registers every generated resource and engine scene of the game with a world. Factories run lazily.</summary>
public static class GameContent
{
    /// <summary>
    /// Keeps no state of its own, so each new world needs its own call before anything loads these
    /// paths from it.
    /// </summary>
    public static void Register(World world)
    {
        ArtContent.Register(world.Resources);
        SoundContent.Register(world.Resources);
        UiContent.Register(world);
        AvatarTemplates.Register(world.Resources);
        FloorTemplates.Register(world.Resources);
        PickupTemplates.Register(world.Resources);
        MarkerTemplates.Register(world.Resources);
        PresentBoxTemplate.Register(world.Resources);
        StageSceneTemplates.Register(world.Resources);
        PageContent.Register(world);
        ScreensContent.Register(world);
        MainSceneTemplate.Register(world);
        FlowScenes.Register(world);
    }
}
