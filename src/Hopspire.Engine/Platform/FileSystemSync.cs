using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Hopspire.Engine.Platform;

/// <summary>
/// The two operations .NET lacks for durable renames: flushing a directory's entries to the device (Linux, macOS) and a
/// rename that returns only once it is on the device (Windows).
/// </summary>
internal static partial class FileSystemSync
{
    /// <summary>
    /// Renames <paramref name="source"/> over <paramref name="target"/>. On Windows the rename is written through to the
    /// device before it returns; elsewhere the caller syncs the directory afterwards (<see cref="SyncDirectory"/>).
    /// </summary>
    public static void Replace(string source, string target)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.Move(source, target, overwrite: true);
            return;
        }

        if (!MoveFileEx(source, target, MoveFileReplaceExisting | MoveFileWriteThrough))
        {
            var error = Marshal.GetLastPInvokeError();
            throw new IOException($"Could not rename {source} to {target}: {new Win32Exception(error).Message}", error);
        }
    }

    /// <summary>
    /// Makes the entries of <paramref name="directory"/> (renames and new files in it) durable. Nothing to do on Windows,
    /// whose renames are written through.
    /// </summary>
    public static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // O_RDONLY, the one flag with the same value on Linux and macOS; a directory opens with it.
        var fd = Open(directory, 0);
        if (fd < 0)
        {
            throw Failure("open", directory);
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                throw Failure("fsync", directory);
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static IOException Failure(string call, string path)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"{call} of the folder {path} failed: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    private const uint MoveFileReplaceExisting = 0x1;
    private const uint MoveFileWriteThrough = 0x8;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string existingFileName, string newFileName, uint flags);
}
