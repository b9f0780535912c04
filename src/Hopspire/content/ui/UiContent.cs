using Hopspire.Engine;

namespace Hopspire.Content.Ui;

/// <summary>Registers the UI art and templates; each is painted or built on its first load.</summary>
public static class UiContent
{
    public const string NUMBER_ATLAS_PATH = ResourcePaths.Atlases + NumberAtlas.NAME;
    public const string COMMON_SHEET_PATH = ResourcePaths.Atlases + CommonSheet.NAME;

    public static void Register(World world)
    {
        world.Resources.Register(NUMBER_ATLAS_PATH, _ => NumberAtlas.Build());
        world.Resources.Register(COMMON_SHEET_PATH, _ => CommonSheet.Build());
        DialogTemplates.Register(world);
        OverlayTemplates.Register(world);
    }

    /// <summary>The sheet "Common", painted on first use.</summary>
    public static SpriteAtlas Common(World world) =>
        world.Resources.Load<SpriteAtlas>(COMMON_SHEET_PATH) ?? throw new InvalidOperationException("The sheet " + COMMON_SHEET_PATH + " is not registered.");
}
