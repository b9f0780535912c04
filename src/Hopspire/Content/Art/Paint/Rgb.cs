using Hopspire.Engine;

namespace Hopspire.Content.Art.Paint;

/// <summary>Colour helpers for painting and vertex colours.</summary>
public static class Rgb
{
    /// <summary>The deep navy used for eyes, outlines and dark details instead of black.</summary>
    public static readonly Color32 Navy = Hex("#2B2F55");

    public static readonly Color32 White = new(255, 255, 255);

    public static readonly Color32 Transparent = new(255, 255, 255, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color32 Hex(string hex) => Color.FromHex(hex).ToColor32();

    public static Color32 Mix(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
    }

    /// <summary>Toward white by <paramref name="t"/> (0 … 1).</summary>
    public static Color32 Lighten(Color32 c, float t) => Mix(c, new Color32(255, 255, 255, c.A), t);

    /// <summary>Toward a navy-tinted shade by <paramref name="t"/> (0 … 1), so shadows stay coloured rather than grey.</summary>
    public static Color32 Darken(Color32 c, float t) => Mix(c, new Color32((byte)(Navy.R / 2), (byte)(Navy.G / 2), (byte)(Navy.B / 2), c.A), t);

    public static Color32 WithAlpha(Color32 c, byte alpha) => c with { A = alpha };

    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
