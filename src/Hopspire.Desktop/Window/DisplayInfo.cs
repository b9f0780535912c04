using Microsoft.Xna.Framework;

namespace Hopspire.Desktop.Window;

/// <summary>The displays as SDL sees them; nothing (and no error) where SDL cannot say.</summary>
internal static class DisplayInfo
{
    public static Rectangle[] Bounds()
    {
        try
        {
            var n = Math.Max(0, Sdl.GetNumVideoDisplays());
            var result = new List<Rectangle>(n);
            for (var i = 0; i < n; i++)
            {
                if (Sdl.GetDisplayBounds(i, out var r) == 0 && r.Width > 0 && r.Height > 0)
                {
                    result.Add(new Rectangle(r.X, r.Y, r.Width, r.Height));
                }
            }

            return [.. result];
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The refresh rate of the display the window is on; 0 when unknown.</summary>
    public static double RefreshHz(nint window)
    {
        try
        {
            var index = Sdl.GetWindowDisplayIndex(window);
            return index >= 0 && Sdl.GetCurrentDisplayMode(index, out var mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Asks the window manager to keep the window at least this big; false where SDL cannot be reached.</summary>
    public static bool SetMinimumSize(nint window, int width, int height)
    {
        try
        {
            Sdl.SetWindowMinimumSize(window, width, height);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
