using System.Runtime.InteropServices;

namespace Hopspire.Server.Verification;

/// <summary>
/// Lowers the calling thread's scheduling priority, so re-playing runs gives way to the threads that answer
/// requests when the processors are all busy. Thread.Priority has no effect on Linux; a nice value per thread does.
/// </summary>
internal static class BackgroundPriority
{
    private const int PriorityOfProcess = 0; // PRIO_PROCESS: on Linux, with a thread id, one thread
    private const int NiceValue = 10;

    public static void LowerCurrentThread()
    {
        if (OperatingSystem.IsLinux())
        {
            // Lowering one's own priority needs no privilege; a failure only leaves it as it was.
            _ = SetPriority(PriorityOfProcess, GetThreadId(), NiceValue);
        }
        else
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();
}
