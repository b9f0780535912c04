/*
 * Runs the built server dll in a child process under dotnet, so that tests reach it over a real
 * loopback socket. StartAsync picks a port, launches the process and polls the health route, so
 * the caller gets the object only once the server answers. Lines from both output streams go into
 * one locked buffer, which Output copies for assertions and failure messages. Stop asks for an
 * orderly exit and hands back the exit code. Dispose calls Stop as well, which then only reads the
 * code if the process has already ended.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Hopspire.Server.Testing;

namespace Hopspire.Server.Tests.Fixtures;

/// <summary>The real "hopspire-server" executable, started on a free loopback port and stopped with SIGTERM.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Both stream handlers and the test's own reads touch this from different threads, so it is
    /// used only under a lock on itself.
    /// </summary>
    private readonly System.Text.StringBuilder output = new();

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var address = new Uri($"http://127.0.0.1:{PostgresCluster.FreePort()}/");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The caller's settings come last, so they win over a same-named default here. The
        // Information level for Hopspire lets the server's own start messages reach Output.
        foreach (var argument in (string[])[ExecutablePath(), "--urls", address.ToString().TrimEnd('/'), "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Hopspire=Information", .. settings])
        {
            start.ArgumentList.Add(argument);
        }

        var server = new ServerProcess(Process.Start(start)!, address);
        // Handlers are attached before reading begins so that no line is missed. Both pipes have
        // to be drained, or a chatty server would block on a full one.
        server.process.OutputDataReceived += (_, e) => server.Append(e.Data);
        server.process.ErrorDataReceived += (_, e) => server.Append(e.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();

        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            // Checked on each round, so a server that dies at start fails the test at once with
            // its output instead of after the deadline.
            Assert.False(server.process.HasExited, "the server exited at start:\n" + server.Output);
            try
            {
                using var health = await http.GetAsync("health");
                if (health.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            Assert.True(DateTime.UtcNow < deadline, "the server did not answer /health in 30 s:\n" + server.Output);
            await Task.Delay(50);
        }
    }

    /// <summary>Asks the server to stop as a service manager would and returns its exit code.</summary>
    public int Stop()
    {
        if (!process.HasExited)
        {
            // The result is ignored because the process may end between the check and the signal.
            // The wait below decides what happens next.
            _ = kill(process.Id, 15);
            if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }

        return process.ExitCode;
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    // The server project's own build output, in the configuration the tests were built in.
    private static string ExecutablePath()
    {
        // Using the tests' own configuration keeps a Debug test run from starting a Release
        // server, and the reverse.
        var configuration = typeof(ServerProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Hopspire.slnx")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        var path = Path.Combine(folder.FullName, "src", "Hopspire.Server", "bin", configuration, "net10.0", "hopspire-server.dll");
        Assert.True(File.Exists(path), $"{path} is not built");
        return path;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
