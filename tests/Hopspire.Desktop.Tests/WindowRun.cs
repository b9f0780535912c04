using System.Diagnostics;

namespace Hopspire.Desktop.Tests;

/// <summary>Runs the built executable as a player would, and collects what it printed.</summary>
internal static class WindowRun
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "hopspire.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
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

        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "hopspire-test-state");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"hopspire {string.Join(' ', args)} did not finish in {timeout}.");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
