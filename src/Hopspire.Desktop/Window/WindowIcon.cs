using Hopspire.Desktop.Platform;
using Microsoft.Extensions.Logging;
using EngineTexture = Hopspire.Engine.Texture2D;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Gives the window a picture of the game's own as its icon, through the SDL library the window already runs on
/// (the framework offers no icon call on this platform). Without that library the window keeps its default icon.
/// </summary>
internal static class WindowIcon
{
    public static unsafe void Apply(IntPtr window, EngineTexture picture, ILogger log)
    {
        if (window == IntPtr.Zero
            || !SdlLibrary.TryGetExport("SDL_CreateRGBSurfaceFrom", out var create)
            || !SdlLibrary.TryGetExport("SDL_SetWindowIcon", out var set)
            || !SdlLibrary.TryGetExport("SDL_FreeSurface", out var free))
        {
            log.LogDebug("No SDL library to set the window icon with; the default icon stays.");
            return;
        }

        var (width, height) = (picture.Width, picture.Height);
        var bytes = new byte[width * height * 4];
        var pixels = picture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R;
            bytes[(i * 4) + 1] = pixels[i].G;
            bytes[(i * 4) + 2] = pixels[i].B;
            bytes[(i * 4) + 3] = pixels[i].A;
        }

        fixed (byte* data = bytes)
        {
            // Bytes R, G, B, A in memory: the masks of a little-endian 32-bit pixel.
            var surface = ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, uint, uint, uint, uint, IntPtr>)create)(
                (IntPtr)data, width, height, 32, width * 4, 0x000000FFu, 0x0000FF00u, 0x00FF0000u, 0xFF000000u);
            if (surface == IntPtr.Zero)
            {
                log.LogDebug("SDL could not make the icon surface; the default icon stays.");
                return;
            }

            // SDL keeps its own copy of the icon.
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)set)(window, surface);
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(surface);
        }
    }
}
