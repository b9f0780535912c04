/*
 * Maps numbered floor and backdrop paths, one pair per stage counting from 1, to painting
 * factories, then hands the same registry to the portraits and photos.
 */
using System.Globalization;
using Hopspire.Engine;

namespace Hopspire.Content.Art;

/// <summary>Registers the painted stage textures; each is painted on its first load.</summary>
public static class ArtContent
{
    public const string FloorTexturePath = "Graphics/Stage/Floor/Textures/FLOOR_";
    public const string BackdropTexturePath = "Graphics/Stage/Background/Textures/BG_";

    public static void Register(ResourceRegistry resources)
    {
        for (var stage = 1; stage <= StagePalette.Count; stage++)
        {
            // The factories run after the loop has ended, so capturing the loop variable itself
            // would give them all StagePalette.Count + 1.
            var n = stage;
            var suffix = n.ToString(CultureInfo.InvariantCulture);
            resources.Register(FloorTexturePath + suffix, _ => StageTextures.Floor(n));
            resources.Register(BackdropTexturePath + suffix, _ => StageTextures.Backdrop(n));
        }

        AvatarPortraits.Register(resources);
        StagePhotos.Register(resources);
    }
}
