using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop.Logging;

/// <summary>
/// Writes log lines to a file, in order. Lines gather in memory and reach the file at once for warnings and errors, within
/// <see cref="FlushInterval"/> for the rest, and all of them at <see cref="Dispose"/>; so the frame thread makes no
/// system call per information line. Each instance of the game holds its file through a lock file beside it: while
/// "hopspire.log" is held, a second instance writes "hopspire.2.log", a third "hopspire.3.log"... The previous run's file
/// of the same name is kept as ".1".
/// </summary>
internal sealed class FileLoggerProvider : ILoggerProvider
{
    /// <summary>Instances running at once that each get a file; a further one logs to the console only.</summary>
    public const int MaxFiles = 9;

    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private const string LockSuffix = ".lock";
    private const string PreviousSuffix = ".1";

    private readonly StreamWriter? _writer;
    private readonly FileStream? _held;
    private readonly Timer? _timer;
    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<string, FileLogger> _loggers = new(StringComparer.Ordinal);
    private bool _pending;
    private bool _disposed;

    public FileLoggerProvider(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            for (var n = 1; n <= MaxFiles && _writer is null; n++)
            {
                var candidate = n == 1 ? path : NumberedPath(path, n);
                _held = TryHold(candidate + LockSuffix);
                if (_held is null)
                {
                    continue;
                }

                if (File.Exists(candidate))
                {
                    File.Move(candidate, candidate + PreviousSuffix, overwrite: true);
                }

                var stream = new FileStream(candidate, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 1);
                _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 32 * 1024);
                Path = candidate;
            }

            if (_writer is null)
            {
                Console.Error.WriteLine($"hopspire: the log files {path} to {NumberedPath(path, MaxFiles)} are all in use; logging to the console only.");
                return;
            }

            _timer = new Timer(_ => Flush(), null, FlushInterval, FlushInterval);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"hopspire: cannot write the log file {path}: {ex.Message}");
            _held?.Dispose();
            _held = null;
        }
    }

    /// <summary>The file this instance writes.</summary>
    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => _loggers.GetOrAdd(categoryName, name => new FileLogger(this, name));

    /// <summary>"hopspire.log" → "hopspire.2.log".</summary>
    public static string NumberedPath(string path, int n) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            $"{System.IO.Path.GetFileNameWithoutExtension(path)}.{n.ToString(CultureInfo.InvariantCulture)}{System.IO.Path.GetExtension(path)}");

    /// <summary>The lock file opened for this process alone, or null while another process holds it.</summary>
    private static FileStream? TryHold(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        if (_writer is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            Span<char> stamp = stackalloc char[23];
            DateTime.UtcNow.TryFormat(stamp, out var length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            _writer.Write(stamp[..length]);
            _writer.Write(' ');
            _writer.Write(Short(level));
            _writer.Write(' ');
            _writer.Write(category);
            _writer.Write(": ");
            _writer.WriteLine(message);
            if (exception is not null)
            {
                _writer.WriteLine(exception.ToString());
            }

            if (level >= LogLevel.Warning)
            {
                _writer.Flush();
                _pending = false;
            }
            else
            {
                _pending = true;
            }
        }
    }

    private void Flush()
    {
        lock (_gate)
        {
            if (_pending && !_disposed)
            {
                _writer!.Flush();
                _pending = false;
            }
        }
    }

    private static string Short(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };

    public void Dispose()
    {
        _timer?.Dispose();
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _writer?.Dispose();
            _held?.Dispose();
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                owner.Write(logLevel, category, formatter(state, exception), exception);
            }
        }
    }
}
