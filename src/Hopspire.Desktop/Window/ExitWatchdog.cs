using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Ends the process with its exit code when closing the window hangs. Everything the player owns is saved before the
/// window closes, so a graphics driver stuck in its own teardown must not keep a finished game alive.
/// </summary>
internal sealed partial class ExitWatchdog : IDisposable
{
    private readonly ManualResetEventSlim _done = new();

    public ExitWatchdog(TimeSpan patience, Func<int> exitCode, ILogger log)
    {
        var thread = new Thread(() =>
        {
            if (_done.Wait(patience))
            {
                return;
            }

            var code = exitCode();
            log.LogWarning("Closing the window took longer than {Seconds} s; the game ends without waiting (exit code {Code}).", patience.TotalSeconds, code);
            Terminate(code);
        })
        {
            IsBackground = true,
            Name = "Exit watchdog",
        };
        thread.Start();
    }

    public void Dispose()
    {
        _done.Set();
        _done.Dispose();
    }

    private static void Terminate(int code)
    {
        if (OperatingSystem.IsWindows())
        {
            TerminateProcess(GetCurrentProcess(), (uint)code);
        }
        else
        {
            ExitNow(code);
        }
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int code);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetCurrentProcess();

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool TerminateProcess(nint process, uint exitCode);
}
