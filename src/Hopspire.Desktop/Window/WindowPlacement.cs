/*
 * Keeps a window's size, position and mode as one line of text and checks them against the
 * displays. Format writes the line and TryParse reads it back, refusing values out of range;
 * FitsOn then tells whether the size, and the position too, can still be used.
 */
using System.Globalization;
using Microsoft.Xna.Framework;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Where the window was: its size and position when last windowed, and whether it was fullscreen. Stored as one
/// line, "540x960@100,40;window" or "…;fullscreen".
/// </summary>
internal readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const int MinSize = 160;
    public const int MaxSize = 8192;
    /// <summary>
    /// Offsets may be negative, since a display can lie left of or above the main one.
    /// </summary>
    private const int MaxOffset = 1 << 20;
    private const string WindowMode = "window";
    private const string FullscreenMode = "fullscreen";

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}@{X},{Y};{(Fullscreen ? FullscreenMode : WindowMode)}");

    public static bool TryParse(string text, out WindowPlacement placement)
    {
        placement = default;
        var at = text.IndexOf('@', StringComparison.Ordinal);
        var semi = text.IndexOf(';', StringComparison.Ordinal);
        // This also catches a missing semicolon, whose index is -1. In "540x960@100,40;window" the
        // marks are at 7 and 14, giving "540x960", "100,40" and "window".
        if (at < 0 || semi < at)
        {
            return false;
        }

        var size = text.AsSpan(0, at);
        var position = text.AsSpan(at + 1, semi - at - 1);
        var mode = text.AsSpan(semi + 1);
        var x = size.IndexOf('x');
        var comma = position.IndexOf(',');
        if (x < 0 || comma < 0 || !(mode.SequenceEqual(WindowMode) || mode.SequenceEqual(FullscreenMode))
            || !TryInt(size[..x], MinSize, MaxSize, out var w) || !TryInt(size[(x + 1)..], MinSize, MaxSize, out var h)
            || !TryInt(position[..comma], -MaxOffset, MaxOffset, out var px) || !TryInt(position[(comma + 1)..], -MaxOffset, MaxOffset, out var py))
        {
            return false;
        }

        placement = new WindowPlacement(w, h, px, py, mode.SequenceEqual(FullscreenMode));
        return true;
    }

    /// <summary>The size fits on one of the displays, and the window at that size and position lies wholly on one.</summary>
    public (bool Size, bool Position) FitsOn(ReadOnlySpan<Rectangle> displays)
    {
        // On one 1920x1080 display, a 540x960 window at 1700,40 gives (true, false), as its right
        // edge would be at 2240. With no displays both are false.
        bool size = false, position = false;
        var rect = new Rectangle(X, Y, Width, Height);
        foreach (var d in displays)
        {
            size |= Width <= d.Width && Height <= d.Height;
            position |= d.Contains(rect);
        }

        return (size, size && position);
    }

    /// <summary>
    /// Out-of-range numbers are refused, not clamped, and spaces or separators fail too.
    /// </summary>
    private static bool TryInt(ReadOnlySpan<char> text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
