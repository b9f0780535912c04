/*
 * Starts dotnet as a child process, copies its output and error lines into one log file as they
 * arrive, and returns once it exits with code 0. On another exit code it closes the log, reads
 * back the last 30 lines and puts them in the exception, so the reason shows without opening the
 * file.
 */
using System.Diagnostics;

namespace Hopspire.Packaging;

/// <summary>Runs the dotnet command with a fixed argument list (no shell), its output kept in a log file.</summary>
internal static class Dotnet
{
    public static async Task Run(string workingDirectory, string log, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        using (var output = new StreamWriter(log))
        using (var process = new Process { StartInfo = start })
        {
            var gate = new object();
            DataReceivedEventHandler write = (_, e) =>
            {
                if (e.Data is not null)
                {
                    // The two streams can raise this handler on different threads at once, and
                    // StreamWriter is not thread-safe.
                    lock (gate)
                    {
                        output.WriteLine(e.Data);
                    }
                }
            };
            process.OutputDataReceived += write;
            process.ErrorDataReceived += write;
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Also waits until both redirected streams have ended, so no late line reaches the
            // writer after it is disposed.
            await process.WaitForExitAsync();
            if (process.ExitCode == 0)
            {
                return;
            }

            output.Flush();
        }

        var tail = string.Join('\n', File.ReadLines(log).TakeLast(30));
        throw new InvalidOperationException($"dotnet {string.Join(' ', arguments)} failed; see {log}:\n{tail}");
    }
}
