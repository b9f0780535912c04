using System.Data;
using System.Data.Common;

namespace Hopspire.Server.Storage;

/// <summary>One schema step: its version and the statements that take the schema there.</summary>
public sealed record Migration(int Version, string Description, IReadOnlyList<string> Statements);

/// <summary>What differs between the databases the store runs on; every query text is shared.</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Name { get; }

    public abstract DbConnection CreateConnection();

    public abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>Appended to a SELECT that reads a row the transaction will update.</summary>
    public virtual string LockRowSuffix => string.Empty;

    /// <summary>
    /// Taken around every write transaction when the database allows one writer at a time, so writers wait here
    /// without holding a thread instead of inside the database's busy handler; null where writers may run together.
    /// </summary>
    public virtual SemaphoreSlim? WriteGate => null;

    /// <summary>A statement that serialises schema migrations between servers sharing the database, or null.</summary>
    public virtual string? MigrationLock => null;

    public abstract bool IsUniqueViolation(DbException exception);

    /// <summary>True for a conflict worth running the transaction again (deadlock, serialisation, busy).</summary>
    public abstract bool IsTransient(DbException exception);

    /// <summary>Runs once before the migrations (file-level settings).</summary>
    public virtual Task PrepareAsync(DbConnection connection, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>A transaction for several reads that must agree with each other, taking no write lock.</summary>
    public virtual async ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancel) =>
        await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
