using System.Diagnostics;

namespace Hopspire.Desktop.Tests;

/// <summary>Runs the built executable as a player would, and collects what it printed.</summary>
internal static class WindowRun
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "hopspire.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXdotool => Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        using var run = Start(args);
        return run.Wait(timeout);
    }

    /// <summary>The log folder of runs that do not name their own.</summary>
    public static string DefaultStateHome => Path.Combine(Path.GetTempPath(), "hopspire-test-state");

    public static Running Start(params string[] args) => StartIn(DefaultStateHome, args);

    /// <summary>Starts the executable with its logs under <paramref name="stateHome"/>.</summary>
    public static Running StartIn(string stateHome, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Executable);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_STATE_HOME"] = stateHome;
        return new Running(Process.Start(start)!, string.Join(' ', args));
    }

    /// <summary>Runs xdotool on the display and returns what it printed; what it complained of is added to <paramref name="errors"/>.</summary>
    public static string Xdotool(List<string> errors, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (stderr.Result.Trim() is { Length: > 0 } complaint)
        {
            errors.Add($"xdotool {string.Join(' ', args)}: {complaint}");
        }

        return output.Trim();
    }

    internal sealed class Running(Process process, string command) : IDisposable
    {
        private readonly Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> stderr = process.StandardError.ReadToEndAsync();

        public int Id => process.Id;

        public bool HasExited => process.HasExited;

        public (int ExitCode, string Output) Wait(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"hopspire {command} did not finish in {timeout}.");
            }

            return (process.ExitCode, stdout.Result + stderr.Result);
        }

        /// <summary>Kills the process at once (no chance to finish what it writes), waits for it, and returns what it printed.</summary>
        public string Kill()
        {
            // The process alone: walking its tree first would give it milliseconds to finish.
            process.Kill();
            process.WaitForExit();
            return stdout.Result + stderr.Result;
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.Dispose();
        }
    }
}
