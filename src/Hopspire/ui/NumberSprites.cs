using System.Globalization;

namespace Hopspire;

/// <summary>The digit sets of the atlas "Atlas_Number" that the screens draw their numbers with.</summary>
public static class NumberSprites
{
    /// <summary>White digits.</summary>
    public const string WHITE = "text_numbers";

    /// <summary>The digits of colour variant <paramref name="nColorId"/> (one per stage look).</summary>
    public static string coloured(int nColorId) => nColorId.ToString(CultureInfo.InvariantCulture) + "_" + WHITE;

    /// <summary>The longest text shown in sprite digits: the most coins, "10,000".</summary>
    private const int MaxLength = 6;

    /// <summary>
    /// Sets <paramref name="number"/> up with the sprites <paramref name="sSpName"/>, equal spacing and no margin, with
    /// its glyph slots made now, so a counter that gains a digit during a run creates nothing.
    /// </summary>
    public static void setup(CP_Number? number, string sSpName, CP_Number.E_ALIGNMENT eAlignment, bool bComma)
    {
        number?.setup_resource_atlas(sSpName, GameDef.TEX_NUMBER, ResourcePaths.Atlases, eAlignment, bComma, 0, CP_Number.E_PACK.EQUALITY, 0f);
        number?.reserveDigits(MaxLength);
    }
}
