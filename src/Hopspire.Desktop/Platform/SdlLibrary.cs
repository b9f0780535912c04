using System.Runtime.InteropServices;

namespace Hopspire.Desktop.Platform;

/// <summary>
/// The framework's native SDL library, which the window already runs on, for the few calls the framework does not
/// offer (window icon, clipboard). Found by the name it goes by on each system; absent, the callers do without.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];

    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>The address of an SDL function, or false when the library or the function is missing.</summary>
    public static bool TryGetExport(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        return Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out address);
    }

    private static IntPtr Load()
    {
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var library))
            {
                return library;
            }
        }

        return IntPtr.Zero;
    }
}
