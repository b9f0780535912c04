/*
 * Gives server tests a real PostgreSQL to connect to. TryStart finds the tools, makes a folder,
 * picks a port, then runs initdb and pg_ctl through RunPg and Run; a failing tool throws there,
 * and TryStart turns that into its reason text. Callers then ask CreateDatabase for a database of
 * their own, and Dispose ends the server and its folder. Folder, port and user are fixed when the
 * object is made, and only the database counter changes later.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Hopspire.Server.Testing;

/// <summary>
/// A throw-away PostgreSQL cluster in a temporary folder on a free loopback port, made with the machine's initdb and
/// pg_ctl. As root the cluster runs as the "postgres" system user, since PostgreSQL refuses to run as root.
/// <see cref="TryStart"/> returns null with the reason when the machine has no PostgreSQL.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private const string FolderPrefix = "hopspire-pg-";
    /// <summary>
    /// Searched in order, and the first folder holding both tools wins, so version 15 is taken
    /// before 17 where both are installed.
    /// </summary>
    private static readonly string[] BinFolders = ["/usr/lib/postgresql/15/bin", "/usr/lib/postgresql/16/bin", "/usr/lib/postgresql/17/bin", "/usr/local/bin", "/usr/bin"];
    private readonly string binFolder;
    /// <summary>
    /// Null when the tools run as the current user; otherwise the user that runuser switches to,
    /// both for starting and for stopping.
    /// </summary>
    private readonly string? runAs;
    private int databases;

    private PostgresCluster(string binFolder, string folder, int port, string? runAs)
    {
        this.binFolder = binFolder;
        this.runAs = runAs;
        Folder = folder;
        Port = port;
    }

    public string Folder { get; }

    public int Port { get; }

    /// <summary>
    /// There is no password because initdb sets up trust authentication; the user name must match
    /// the one given to initdb with -U.
    /// </summary>
    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, Pooling = true }.ToString();

    public static PostgresCluster? TryStart(out string reason)
    {
        var bin = BinFolders.FirstOrDefault(f => File.Exists(Path.Combine(f, "initdb")) && File.Exists(Path.Combine(f, "pg_ctl")));
        if (bin is null)
        {
            reason = "no PostgreSQL found (initdb and pg_ctl; Debian: apt-get install postgresql-15)";
            return null;
        }

        string? runAs = null;
        if (Environment.IsPrivilegedProcess)
        {
            if (!UserExists("postgres"))
            {
                reason = "running as root and there is no \"postgres\" user to run the cluster as";
                return null;
            }

            runAs = "postgres";
        }

        RemoveStale();
        // The prefix is what RemoveStale searches for, so both must use the same constant.
        var folder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        // Made before anything runs, so that the catch below can clean up a half-built cluster
        // through Dispose.
        var cluster = new PostgresCluster(bin, folder, FreePort(), runAs);
        try
        {
            // The folder must change owner before initdb runs, since initdb creates the data
            // folder in it as that user, and the server later puts its log and socket there.
            if (runAs is not null)
            {
                Run("chown", runAs, folder);
            }

            cluster.RunPg("initdb", "-D", cluster.DataFolder, "-U", "postgres", "--auth=trust", "--no-locale", "--encoding=UTF8", "--no-sync");
            // The socket goes into the cluster's own folder, so the system's socket folder need
            // not exist or be writable. Turning off fsync and its companions gives up crash
            // durability for speed, which costs nothing for data that Dispose deletes.
            var options = $"-c listen_addresses=127.0.0.1 -c port={cluster.Port} -c unix_socket_directories='{folder}' -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
            // With -w, pg_ctl returns once the server is ready. Its limit of 60 seconds stays
            // below the 90 in Run, so pg_ctl can report its own failure before it is killed.
            cluster.RunPg("pg_ctl", "-D", cluster.DataFolder, "-l", Path.Combine(folder, "server.log"), "-o", options, "-w", "-t", "60", "start");
            reason = string.Empty;
            return cluster;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            // A Win32Exception arrives here when a program such as chown or runuser cannot be
            // launched at all; the other types cover a failed or overdue tool and file errors.
            reason = "PostgreSQL could not be started: " + ex.Message;
            cluster.Dispose();
            return null;
        }
    }

    /// <summary>A new empty database on the cluster; its connection string.</summary>
    public string CreateDatabase()
    {
        // An identifier cannot be an SQL parameter, so the name is built only from lower-case
        // letters, digits and underscores, which need no quoting, as in hopspire_1_3fa9c21b. The
        // interlocked counter keeps parallel callers apart.
        var name = "hopspire_" + Interlocked.Increment(ref databases) + "_" + Guid.NewGuid().ToString("N")[..8];
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE DATABASE {name}";
        command.ExecuteNonQuery();
        return ConnectionString(name);
    }

    /// <summary>
    /// Stops the cluster and deletes its folder. Both happen in a detached shell, so they finish even when a test
    /// host is ended while it cleans up; this waits a few seconds for them.
    /// </summary>
    public void Dispose()
    {
        // Closes idle pooled connections before their server goes away; this reaches the pools of
        // the whole process, not just this cluster's.
        NpgsqlConnection.ClearAllPools();
        var pgCtl = Path.Combine(binFolder, "pg_ctl");
        // Immediate mode skips the orderly shutdown, as the data is about to be deleted.
        var stop = runAs is null ? "\"$1\" -D \"$2\" -m immediate -w stop" : $"runuser -u {runAs} -- \"$1\" -D \"$2\" -m immediate -w stop";
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The second "sh" fills $0, so pg_ctl becomes $1, the data folder $2 and the whole folder
        // $3. Without a postmaster.pid the stop is skipped, which covers a failed initdb, and the
        // semicolon lets the removal run even if stopping fails.
        foreach (var argument in (string[])["sh", "-c", $"if [ -f \"$2/postmaster.pid\" ]; then {stop}; fi; rm -rf \"$3\"", "sh", pgCtl, DataFolder, Folder])
        {
            start.ArgumentList.Add(argument);
        }

        using var cleanup = Process.Start(start);
        cleanup?.WaitForExit(TimeSpan.FromSeconds(10));
    }

    // Folders of clusters that are not running, left by a test process that was ended before its clean-up; only
    // old ones, so a cluster another process is making now is never touched.
    private static void RemoveStale()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            // The try is inside the loop so that a folder that cannot be deleted is passed over
            // and the rest are still handled.
            try
            {
                if (!File.Exists(Path.Combine(folder, "data", "postmaster.pid")) && Directory.GetLastWriteTimeUtc(folder) < DateTime.UtcNow.AddMinutes(-10))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private string DataFolder => Path.Combine(Folder, "data");

    private void RunPg(string tool, params string[] arguments)
    {
        var path = Path.Combine(binFolder, tool);
        if (runAs is null)
        {
            Run(path, arguments);
        }
        else
        {
            // The "--" ends runuser's own options, so that switches such as -D reach the tool.
            Run("runuser", ["-u", runAs, "--", path, .. arguments]);
        }
    }

    private static void Run(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
        // Both streams are drained while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{file} did not finish in time.");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', arguments)} exited {process.ExitCode}: {error.Result}{output.Result}");
        }
    }

    /// <summary>
    /// The colon makes the whole name match: "postgres:" does not match a line for "postgres2".
    /// </summary>
    private static bool UserExists(string name) =>
        File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(line => line.StartsWith(name + ":", StringComparison.Ordinal));

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return so that the
    /// server can bind the port itself.
    /// </summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
