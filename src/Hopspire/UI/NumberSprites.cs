using System.Globalization;
using Hopspire.Assets;
using Hopspire.Gameplay;

namespace Hopspire.UI;

/// <summary>The digit sets of the atlas "Atlas_Number" that the screens draw their numbers with.</summary>
public static class NumberSprites
{
    /// <summary>White digits.</summary>
    public const string White = "text_numbers";

    /// <summary>The digits of colour variant <paramref name="colorId"/> (one per stage look).</summary>
    public static string Coloured(int colorId) => colorId.ToString(CultureInfo.InvariantCulture) + "_" + White;

    /// <summary>The longest text shown in sprite digits: the most coins, "10,000".</summary>
    private const int MaxLength = 6;

    /// <summary>
    /// Sets <paramref name="number"/> up with the sprites <paramref name="spriteName"/>, equal spacing and no margin, with
    /// its glyph slots made now, so a counter that gains a digit during a run creates nothing.
    /// </summary>
    public static void Setup(SpriteNumber? number, string spriteName, SpriteNumber.Alignment alignment, bool comma)
    {
        number?.SetupResourceAtlas(spriteName, GameConstants.TextureNumber, ResourcePaths.Atlases, alignment, comma, 0, SpriteNumber.Packing.Equality, 0f);
        number?.ReserveDigits(MaxLength);
    }
}
