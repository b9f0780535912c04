/*
 * Binds a floor and a backdrop path per stage, numbered from 1, to painter callbacks, then passes
 * the same registry on for portraits and photos.
 */
using System.Globalization;
using Hopspire.Assets;
using Hopspire.Content.Art.Portraits;
using Hopspire.Content.Art.Stage;
using Hopspire.Engine;

namespace Hopspire.Content.Art;

/// <summary>Registers the painted stage textures; each is painted on its first load.</summary>
public static class ArtContent
{
    public static void Register(ResourceRegistry resources)
    {
        for (var stage = 1; stage <= StagePalette.Count; stage++)
        {
            // Lambdas capture the loop variable itself, so without this copy a painter run after
            // the loop would get StagePalette.Count + 1.
            var n = stage;
            var suffix = n.ToString(CultureInfo.InvariantCulture);
            resources.Register(ResourcePaths.FloorTexturePrefix + suffix, _ => StageTextures.Floor(n));
            resources.Register(ResourcePaths.BackdropTexturePrefix + suffix, _ => StageTextures.Backdrop(n));
        }

        AvatarPortraits.Register(resources);
        StagePhotos.Register(resources);
    }
}
