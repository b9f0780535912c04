using System.Diagnostics;

namespace Hopspire.Desktop.Tests;

/// <summary>Runs the built executable as a player would, and collects what it printed.</summary>
internal static class WindowRun
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "hopspire.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The log folder of runs that do not name their own.</summary>
    public static string DefaultStateHome => Path.Combine(Path.GetTempPath(), "hopspire-test-state");

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args) => Finish(Start(DefaultStateHome, args), timeout);

    /// <summary>Starts the executable with its logs under <paramref name="stateHome"/>; <see cref="Finish"/> waits for it.</summary>
    public static RunningGame Start(string stateHome, params string[] args)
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
        var process = Process.Start(start)!;
        return new RunningGame(process, args, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    public static (int ExitCode, string Output) Finish(RunningGame game, TimeSpan timeout)
    {
        using var process = game.Process;
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"hopspire {string.Join(' ', game.Args)} did not finish in {timeout}.");
        }

        return (process.ExitCode, game.Stdout.Result + game.Stderr.Result);
    }

    internal sealed record RunningGame(Process Process, string[] Args, Task<string> Stdout, Task<string> Stderr);
}
