using Hopspire.Online.Boards;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Online.Client;

/// <summary>
/// The game's side of the online leaderboard. <see cref="Submit"/> takes a finished run and returns at once; a
/// background sender stores it durably in the queue folder, registers the player when needed, sends it, follows its
/// verification and retries with back-off while the server is unreachable, busy or refusing for a passing reason.
/// A submission leaves the queue only when the server has accepted it or refused it for good; a refusal's reason
/// stays for the window to show. The state is read through <see cref="Submissions"/>, <see cref="Connection"/> and
/// <see cref="Registration"/> (cheap snapshots, safe from any thread); <see cref="Changed"/> is raised on a
/// pool thread after each change.
/// </summary>
public sealed class LeaderboardClient : IAsyncDisposable
{
    public const string OfflineReason = "offline";

    private readonly LeaderboardClientOptions options;
    private readonly PlayerKeyPair key;
    private readonly LeaderboardApi api;
    private readonly TimeProvider time;
    private readonly ILogger log;
    private readonly SubmissionQueueStore store;
    private readonly RetryDelay sendDelay;
    private readonly RetryDelay statusDelay;
    private readonly DisplayNameRules nameRules = new();
    private readonly Lock gate = new();
    private readonly List<Entry> entries = [];
    private readonly Dictionary<BoardId, BoardView> lastViews = [];
    private readonly SemaphoreSlim wake = new(0);
    private readonly SemaphoreSlim persistLock = new(1, 1);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loaded;
    private readonly Task sender;

    private StoredRegistration? registration;
    private int sendFailures;
    private DateTimeOffset sendNotBefore;
    private string? sendTrouble;
    private long lastSequence;
    private TaskCompletionSource? registrationAttempt;
    private SubmissionView[] snapshot = [];
    private int connection = (int)ConnectionState.Unknown;

    public LeaderboardClient(LeaderboardClientOptions options, PlayerKeyPair key, HttpClient http, TimeProvider? time = null, ILogger? log = null, Random? random = null)
    {
        this.options = options;
        this.key = key;
        this.time = time ?? TimeProvider.System;
        this.log = log ?? NullLogger.Instance;
        random ??= new Random();
        api = new LeaderboardApi(http);
        store = new SubmissionQueueStore(options.QueueFolder, this.time, this.log);
        sendDelay = new RetryDelay(options.FirstRetryDelay, options.MaxRetryDelay, random);
        statusDelay = new RetryDelay(options.FirstStatusDelay, options.MaxStatusDelay, random);
        loaded = Task.Run(Load);
        sender = Task.Run(() => RunAsync(stop.Token));
    }

    /// <summary>Raised on a pool thread whenever a submission, the registration or the connection changes.</summary>
    public event Action? Changed;

    public PlayerId PlayerId => key.PlayerId;

    /// <summary>Every submission the client knows, oldest first.</summary>
    public IReadOnlyList<SubmissionView> Submissions => Volatile.Read(ref snapshot);

    public ConnectionState Connection => (ConnectionState)Volatile.Read(ref connection);

    public RegistrationView Registration
    {
        get
        {
            var r = Volatile.Read(ref registration);
            return r is null || r.PlayerId != key.PlayerId.Value
                ? new RegistrationView(RegistrationState.None, null, null)
                : new RegistrationView(r.State, r.DisplayName, r.Reason);
        }
    }

    /// <summary>A task that ends once the stored queue has been read (the snapshot is empty before that).</summary>
    public Task Loaded => loaded;

    /// <summary>
    /// Queues a finished run for its board and returns its id at once; nothing here waits for the disk or the network.
    /// The replay is copied.
    /// </summary>
    public Guid Submit(BoardId board, int claimedScore, ReadOnlySpan<byte> replay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(claimedScore);
        var replayCopy = replay.ToArray();
        var now = time.GetUtcNow();
        lock (gate)
        {
            lastSequence = Math.Max(lastSequence + 1, now.UtcTicks);
            var entry = new Entry
            {
                Id = Guid.NewGuid(),
                Board = board,
                Score = claimedScore,
                Replay = replayCopy,
                ReplayHash = SignedMessage.HashReplay(replayCopy),
                CreatedAt = now,
                Sequence = lastSequence,
                State = SubmissionState.Queued,
            };

            // A run queued during a back-off waits for its end like the others.
            if (sendNotBefore > entry.CreatedAt)
            {
                entry.NextAttemptAt = sendNotBefore;
                entry.Reason = sendTrouble;
            }

            entries.Add(entry);
            Publish();
            wake.Release();
            return entry.Id;
        }
    }

    /// <summary>
    /// Chooses the display name and registers the key with it. The name is checked here first; a name the server
    /// may still refuse (its blocklist) comes back as Refused. Offline, the choice is kept and sent later (Pending).
    /// </summary>
    public async Task<RegistrationView> RegisterAsync(string displayName, CancellationToken cancel = default)
    {
        var check = nameRules.Check(displayName);
        if (!check.IsValid)
        {
            return new RegistrationView(RegistrationState.Refused, displayName, $"{ErrorCodes.InvalidName}: {check.Error}");
        }

        await loaded.ConfigureAwait(false);
        var attempt = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await SaveRegistrationAsync(new StoredRegistration(key.PlayerId.Value, check.Name!, RegistrationState.Pending, null)).ConfigureAwait(false);
        lock (gate)
        {
            // A name the player just chose is sent now, whatever back-off the queue is in; the sender sends it.
            registrationAttempt = attempt;
            sendNotBefore = DateTimeOffset.MinValue;
        }

        wake.Release();
        await attempt.Task.WaitAsync(cancel).ConfigureAwait(false);
        return Registration;
    }

    /// <summary>Asks the sender to try again now instead of at the end of its back-off (a "retry" button, a network change).</summary>
    public void RetryNow()
    {
        lock (gate)
        {
            sendNotBefore = DateTimeOffset.MinValue;
            foreach (var entry in entries)
            {
                entry.NextAttemptAt = entry.State == SubmissionState.Verifying ? DateTimeOffset.MinValue : entry.NextAttemptAt;
            }
        }

        wake.Release();
    }

    /// <summary>Waits until every submitted run is on disk.</summary>
    public async Task FlushAsync()
    {
        await loaded.ConfigureAwait(false);
        await PersistPendingAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Reads a board for a tab: the top <paramref name="top"/> rows and <paramref name="radius"/> rows either side
    /// of the player. Offline, the last rows fetched come back marked stale.
    /// </summary>
    public async Task<BoardView> GetBoardAsync(BoardId board, int top = 10, int radius = 3, CancellationToken cancel = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(options.RequestTimeout);
        var topResult = await api.GetTopAsync(board, top, timeout.Token).ConfigureAwait(false);
        var pending = Submissions.Where(s => s.Board == board && s.State is not SubmissionState.Accepted).ToArray();
        if (!topResult.IsOk)
        {
            SetConnection(topResult.Outcome == ApiOutcome.Offline ? ConnectionState.Offline : ConnectionState.Online);
            lock (gate)
            {
                return lastViews.TryGetValue(board, out var last)
                    ? last with { Connection = Connection, IsStale = true, OwnPending = pending }
                    : new BoardView(board, Connection, IsStale: true, 0, [], [], null, pending, null);
            }
        }

        var own = key.PlayerId.Value;
        var around = await api.GetAroundAsync(board, key.PlayerId, radius, timeout.Token).ConfigureAwait(false);
        var aroundRows = around.IsOk ? around.Value!.Entries.Select(e => BoardRow.From(e, own)).ToArray() : [];
        var ownRow = around.IsOk ? BoardRow.From(around.Value!.Player, own) : null;
        var view = new BoardView(
            board,
            ConnectionState.Online,
            IsStale: false,
            topResult.Value!.TotalPlayers,
            topResult.Value.Entries.Select(e => BoardRow.From(e, own)).ToArray(),
            aroundRows,
            ownRow,
            pending,
            time.GetUtcNow());
        SetConnection(ConnectionState.Online);
        lock (gate)
        {
            lastViews[board] = view;
        }

        return view;
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await sender.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        registrationAttempt?.TrySetResult();

        try
        {
            await FlushAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogError("Leaderboard queue could not be stored at shutdown: {Error}", ex.Message);
        }

        stop.Dispose();
        wake.Dispose();
        persistLock.Dispose();
    }

    private void Load()
    {
        Directory.CreateDirectory(store.Folder);
        var stored = store.LoadAll();
        var loadedRegistration = store.LoadRegistration();
        lock (gate)
        {
            registration = loadedRegistration;
            // Runs submitted before the load finished come after the stored ones.
            var loadedEntries = stored.Select(Entry.FromStored).ToList();
            var before = Math.Max(lastSequence, loadedEntries.Count == 0 ? 0 : loadedEntries[^1].Sequence);
            foreach (var early in entries)
            {
                early.Sequence = ++before;
            }

            lastSequence = Math.Max(lastSequence, before);
            entries.InsertRange(0, loadedEntries);
            Publish();
        }
    }

    private async Task RunAsync(CancellationToken cancel)
    {
        await loaded.ConfigureAwait(false);
        while (!cancel.IsCancellationRequested)
        {
            TaskCompletionSource? attempt;
            lock (gate)
            {
                // Taken before the registration step: a name chosen after this point is sent in the next round.
                attempt = registrationAttempt;
            }

            try
            {
                await PersistPendingAsync().ConfigureAwait(false);
                if (Volatile.Read(ref registration) is { State: RegistrationState.Pending } pendingName && pendingName.PlayerId == key.PlayerId.Value
                    && time.GetUtcNow() >= sendNotBefore)
                {
                    await RegisterNowAsync(pendingName, cancel).ConfigureAwait(false);
                }

                if (Registration.State == RegistrationState.Registered)
                {
                    await SendDueAsync(cancel).ConfigureAwait(false);
                }

                await CheckDueAsync(cancel).ConfigureAwait(false);
                PruneFinished();
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.LogError("Leaderboard queue could not be stored: {Error}", ex.Message);
                Backoff(null, "storage");
            }
            finally
            {
                if (attempt is not null)
                {
                    attempt.TrySetResult();
                    lock (gate)
                    {
                        if (registrationAttempt == attempt)
                        {
                            registrationAttempt = null;
                        }
                    }
                }
            }

            await WaitAsync(NextWake(), cancel).ConfigureAwait(false);
        }
    }

    private async Task SendDueAsync(CancellationToken cancel)
    {
        while (time.GetUtcNow() >= sendNotBefore)
        {
            Entry? entry;
            lock (gate)
            {
                entry = entries.FirstOrDefault(e => e.State == SubmissionState.Queued);
                if (entry is null)
                {
                    return;
                }

                entry.State = SubmissionState.Sending;
                entry.Attempts++;
                Publish();
            }

            var request = SubmitRequest.Create(key, entry.Board, entry.Score, entry.Replay!, time.GetUtcNow());
            var result = await CallAsync(api.SubmitAsync, request, cancel).ConfigureAwait(false);
            if (result.IsOk)
            {
                sendFailures = 0;
                await ApplyServerStatusAsync(entry, result.Value!).ConfigureAwait(false);
                continue;
            }

            var code = result.Error?.Code;
            if (result.Outcome == ApiOutcome.Refused && ErrorCodes.IsFinal(code))
            {
                await FinishAsync(entry, SubmissionState.Rejected, code).ConfigureAwait(false);
                continue;
            }

            if (code == ErrorCodes.Unregistered && Volatile.Read(ref registration) is { } known)
            {
                // The server lost or never had the key: register again with the stored name before anything else.
                await SaveRegistrationAsync(known with { State = RegistrationState.Pending }).ConfigureAwait(false);
            }

            lock (gate)
            {
                entry.State = SubmissionState.Queued;
                entry.Reason = result.Outcome == ApiOutcome.Offline ? OfflineReason : code;
            }

            Backoff(result.RetryAfter, entry.Reason);
            return;
        }
    }

    private async Task CheckDueAsync(CancellationToken cancel)
    {
        Entry[] due;
        var now = time.GetUtcNow();
        lock (gate)
        {
            due = entries.Where(e => e.State == SubmissionState.Verifying && e.NextAttemptAt <= now).ToArray();
        }

        foreach (var entry in due)
        {
            var result = await CallAsync(api.GetSubmissionAsync, entry.ServerId!.Value, cancel).ConfigureAwait(false);
            if (result.IsOk)
            {
                await ApplyServerStatusAsync(entry, result.Value!).ConfigureAwait(false);
            }
            else if (result.Error?.Code == ErrorCodes.NotFound)
            {
                // The server no longer knows it: send the run again.
                lock (gate)
                {
                    entry.ServerId = null;
                    entry.State = SubmissionState.Queued;
                    entry.NextAttemptAt = null;
                    entry.Persisted = false;
                    Publish();
                }
            }
            else
            {
                lock (gate)
                {
                    entry.Reason = result.Outcome == ApiOutcome.Offline ? OfflineReason : result.Error?.Code;
                    entry.NextAttemptAt = time.GetUtcNow() + statusDelay.Next(entry.StatusChecks++, result.RetryAfter);
                    Publish();
                }
            }
        }
    }

    private async Task ApplyServerStatusAsync(Entry entry, SubmissionResponse response)
    {
        switch (response.Status)
        {
            case SubmissionStatus.Accepted:
                await FinishAsync(entry, SubmissionState.Accepted, null).ConfigureAwait(false);
                break;
            case SubmissionStatus.Rejected:
                await FinishAsync(entry, SubmissionState.Rejected, response.Reason).ConfigureAwait(false);
                break;
            default:
                lock (gate)
                {
                    var first = entry.ServerId != response.SubmissionId;
                    entry.ServerId = response.SubmissionId;
                    entry.State = SubmissionState.Verifying;
                    entry.Reason = null;
                    entry.NextAttemptAt = time.GetUtcNow() + statusDelay.Next(entry.StatusChecks++);
                    entry.Persisted &= !first;
                    Publish();
                }

                await PersistPendingAsync().ConfigureAwait(false);
                break;
        }
    }

    private async Task FinishAsync(Entry entry, SubmissionState state, string? reason)
    {
        lock (gate)
        {
            entry.State = state;
            entry.Reason = reason;
            entry.NextAttemptAt = null;
            entry.Replay = null;
            entry.Persisted = false;
            Publish();
        }

        if (state == SubmissionState.Rejected)
        {
            log.LogWarning("Leaderboard submission {Id} ({Board}, {Score}) was rejected: {Reason}", entry.Id, entry.Board, entry.Score, reason);
        }

        await PersistPendingAsync().ConfigureAwait(false);
    }

    private async Task RegisterNowAsync(StoredRegistration chosen, CancellationToken cancel)
    {
        var request = RegisterRequest.Create(key, chosen.DisplayName, time.GetUtcNow());
        var result = await CallAsync(api.RegisterAsync, request, cancel).ConfigureAwait(false);
        if (result.IsOk)
        {
            sendFailures = 0;
            await SaveRegistrationAsync(chosen with { DisplayName = result.Value!.DisplayName, State = RegistrationState.Registered, Reason = null }).ConfigureAwait(false);
        }
        else if (result.Outcome == ApiOutcome.Refused && result.Error!.Code is ErrorCodes.InvalidName or ErrorCodes.Malformed or ErrorCodes.BadSignature)
        {
            await SaveRegistrationAsync(chosen with { State = RegistrationState.Refused, Reason = result.Error.Code + ": " + result.Error.Message }).ConfigureAwait(false);
        }
        else
        {
            Backoff(result.RetryAfter, result.Outcome == ApiOutcome.Offline ? OfflineReason : result.Error?.Code);
        }
    }

    private async Task<ApiResult<TResult>> CallAsync<TArg, TResult>(Func<TArg, CancellationToken, Task<ApiResult<TResult>>> call, TArg argument, CancellationToken cancel)
        where TResult : class
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(options.RequestTimeout);
        var result = await call(argument, timeout.Token).ConfigureAwait(false);
        cancel.ThrowIfCancellationRequested();
        SetConnection(result.Outcome == ApiOutcome.Offline ? ConnectionState.Offline : ConnectionState.Online);
        return result;
    }

    private void Backoff(TimeSpan? retryAfter, string? reason)
    {
        var delay = sendDelay.Next(sendFailures++, retryAfter);
        lock (gate)
        {
            sendNotBefore = time.GetUtcNow() + delay;
            sendTrouble = reason;
            foreach (var entry in entries.Where(e => e.State == SubmissionState.Queued))
            {
                entry.NextAttemptAt = sendNotBefore;
                entry.Reason = reason;
            }

            Publish();
        }

        log.LogInformation("Leaderboard server not reached or busy ({Reason}); next try in {Delay}.", reason, delay);
    }

    private DateTimeOffset? NextWake()
    {
        lock (gate)
        {
            DateTimeOffset? next = null;
            var registered = Registration.State;
            var waitingToSend = (registered == RegistrationState.Registered && entries.Any(e => e.State == SubmissionState.Queued))
                || registered == RegistrationState.Pending;
            if (waitingToSend)
            {
                next = sendNotBefore;
            }

            foreach (var entry in entries.Where(e => e.State == SubmissionState.Verifying))
            {
                if (next is null || entry.NextAttemptAt < next)
                {
                    next = entry.NextAttemptAt;
                }
            }

            return next;
        }
    }

    private async Task WaitAsync(DateTimeOffset? until, CancellationToken cancel)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var signalled = wake.WaitAsync(linked.Token);
        // The wait is measured from the due time, so a clock that moved on meanwhile wakes the sender at once.
        var timer = until is { } due
            ? Task.Delay(Max(due - time.GetUtcNow(), TimeSpan.Zero), time, linked.Token)
            : Task.Delay(Timeout.Infinite, linked.Token);
        await Task.WhenAny(signalled, timer).ConfigureAwait(false);
        await linked.CancelAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(signalled, timer).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private async Task PersistPendingAsync()
    {
        await persistLock.WaitAsync().ConfigureAwait(false);
        try
        {
            while (true)
            {
                Entry? entry;
                StoredSubmission stored;
                lock (gate)
                {
                    entry = entries.FirstOrDefault(e => !e.Persisted);
                    if (entry is null)
                    {
                        return;
                    }

                    stored = entry.ToStored();
                    entry.Persisted = true;
                }

                try
                {
                    if (stored.State == SubmissionState.Accepted)
                    {
                        store.Delete(stored.Id);
                    }
                    else
                    {
                        store.Save(stored);
                    }
                }
                catch
                {
                    lock (gate)
                    {
                        entry.Persisted = false;
                    }

                    throw;
                }
            }
        }
        finally
        {
            persistLock.Release();
        }
    }

    private async Task SaveRegistrationAsync(StoredRegistration value)
    {
        await persistLock.WaitAsync().ConfigureAwait(false);
        try
        {
            store.SaveRegistration(value);
        }
        finally
        {
            persistLock.Release();
        }

        Volatile.Write(ref registration, value);
        lock (gate)
        {
            Publish();
        }
    }

    private void PruneFinished()
    {
        Guid[] dropped;
        lock (gate)
        {
            var finished = entries.Where(e => e.State is SubmissionState.Accepted or SubmissionState.Rejected && e.Persisted).ToList();
            var excess = finished.Count - options.FinishedKept;
            if (excess <= 0)
            {
                return;
            }

            var old = finished.Take(excess).ToList();
            entries.RemoveAll(old.Contains);
            dropped = old.Where(e => e.State == SubmissionState.Rejected).Select(e => e.Id).ToArray();
            Publish();
        }

        foreach (var id in dropped)
        {
            store.Delete(id);
        }
    }

    private void SetConnection(ConnectionState state)
    {
        if (Interlocked.Exchange(ref connection, (int)state) != (int)state)
        {
            RaiseChanged();
        }
    }

    // Called under the gate.
    private void Publish()
    {
        Volatile.Write(ref snapshot, entries.Select(e => e.ToView()).ToArray());
        RaiseChanged();
    }

    private void RaiseChanged() =>
        ThreadPool.UnsafeQueueUserWorkItem(static client => client.Changed?.Invoke(), this, preferLocal: false);

    private sealed class Entry
    {
        public required Guid Id { get; init; }

        public required BoardId Board { get; init; }

        public required int Score { get; init; }

        public required DateTimeOffset CreatedAt { get; init; }

        public required long Sequence { get; set; }

        public byte[]? Replay { get; set; }

        public byte[]? ReplayHash { get; init; }

        public Guid? ServerId { get; set; }

        public SubmissionState State { get; set; }

        public string? Reason { get; set; }

        public DateTimeOffset? NextAttemptAt { get; set; }

        public int Attempts { get; set; }

        public int StatusChecks { get; set; }

        public bool Persisted { get; set; }

        public static Entry FromStored(StoredSubmission s) => new()
        {
            Id = s.Id,
            Board = BoardId.TryParse(s.Board, out var board) ? board.Value : throw new InvalidDataException(s.Board),
            Score = s.ClaimedScore,
            CreatedAt = s.CreatedAt,
            Sequence = s.Sequence,
            Replay = s.Replay,
            ReplayHash = s.ReplaySha256,
            ServerId = s.ServerId,
            // A send cut short by a stop is sent again; the server recognises the same replay.
            State = s.State == SubmissionState.Sending ? SubmissionState.Queued : s.State,
            Reason = s.Reason,
            NextAttemptAt = s.State == SubmissionState.Verifying ? DateTimeOffset.MinValue : null,
            Persisted = true,
        };

        public StoredSubmission ToStored() => new()
        {
            Format = StoredSubmission.CurrentFormat,
            Id = Id,
            Board = Board.Value,
            ClaimedScore = Score,
            CreatedAt = CreatedAt,
            Sequence = Sequence,
            Replay = Replay,
            ReplaySha256 = Replay is null ? null : ReplayHash,
            ServerId = ServerId,
            State = State == SubmissionState.Sending ? SubmissionState.Queued : State,
            Reason = Reason,
        };

        public SubmissionView ToView() => new(Id, Board, Score, State, Reason, CreatedAt, NextAttemptAt, Attempts);
    }
}
