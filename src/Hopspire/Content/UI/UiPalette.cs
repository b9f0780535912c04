/*
 * Keeps the UI's shared colours in one place, each parsed once from its hex text when the type is
 * initialised, and converts them to Color32 for code that paints pixels. Translucent variants are
 * derived where they are needed with WithAlpha.
 */
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.UI;

/// <summary>The UI's colours: bright and soft, outlined in the game's deep navy.</summary>
public static class UiPalette
{
    public static readonly Color Navy = Color.FromHex("#2B2F55");
    public static readonly Color Ink = Color.FromHex("#3A4270");
    public static readonly Color Coral = Color.FromHex("#FF7A8A");
    public static readonly Color Mint = Color.FromHex("#5FD3A8");
    public static readonly Color Sky = Color.FromHex("#BFE6FF");
    public static readonly Color Sun = Color.FromHex("#FFC86B");
    public static readonly Color Lilac = Color.FromHex("#B9A6F2");
    public static readonly Color Mist = Color.FromHex("#AEB8D6");
    public static readonly Color Paper = Color.FromHex("#F5F8FF");

    public static Color32 C(Color c) => c.ToColor32();

    /// <summary>
    /// Converts first and lightens afterwards, so the mixing works on Color32 values; t is passed
    /// on unchecked.
    /// </summary>
    public static Color32 Lighter(Color c, float t) => Rgb.Lighten(c.ToColor32(), t);

    public static Color32 Darker(Color c, float t) => Rgb.Darken(c.ToColor32(), t);
}
