using System.Globalization;

namespace Hopspire.Gameplay;

/// <summary>
/// Decimal texts of the numbers a counter shows (0 … <see cref="GameConstants.CoinMax"/>), made once, so that updating a
/// text counter allocates nothing. Used by the text counters that stand in for the sprite-digit displays.
/// </summary>
public static class NumberTexts
{
    private static readonly string[] Texts = Build();

    public static string Of(int value) =>
        (uint)value < (uint)Texts.Length ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var texts = new string[GameConstants.CoinMax + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
