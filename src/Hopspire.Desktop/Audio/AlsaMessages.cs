using System.Runtime.InteropServices;

namespace Hopspire.Desktop.Audio;

/// <summary>
/// The sound library under OpenAL on Linux (ALSA) prints its own error lines to the standard error stream while the
/// device is probed: eight of them on a machine without a sound card. The game says in one log line that it runs
/// silent, so ALSA's error handler is replaced by one that drops them.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        // The same library OpenAL loads later, so the handler set here is the one it uses.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Drop);
    }

    // ALSA calls this with printf-style arguments after the format; they are not read.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
