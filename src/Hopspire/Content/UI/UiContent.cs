using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Content.UI;

/// <summary>Registers the UI art and templates; each is painted or built on its first load.</summary>
public static class UiContent
{
    public const string NumberAtlasPath = ResourcePaths.Atlases + NumberAtlas.Name;
    public const string CommonSheetPath = ResourcePaths.Atlases + CommonSheet.Name;

    public static void Register(World world)
    {
        world.Resources.Register(NumberAtlasPath, _ => NumberAtlas.Build());
        world.Resources.Register(CommonSheetPath, _ => CommonSheet.Build());
        DialogTemplates.Register(world);
        OverlayTemplates.Register(world);
    }

    /// <summary>The sheet "Common", painted on first use.</summary>
    public static SpriteAtlas Common(World world) =>
        world.Resources.Load<SpriteAtlas>(CommonSheetPath) ?? throw new InvalidOperationException("The sheet " + CommonSheetPath + " is not registered.");
}
