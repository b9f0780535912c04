/*
 * Carries finished runs from memory to disk to server through one background loop. Submit adds an
 * Entry under the gate and wakes RunAsync, whose rounds write changed entries, register a pending
 * name, send queued runs one by one, ask after those being verified, prune finished ones and then
 * sleep until the next due time or signal. Entries are changed only under _gate, and Publish then
 * swaps in a new snapshot that readers take without locking. Disk writes are serialised by
 * _persistLock, and nothing is sent or stored before Load has finished. GetBoardAsync stands apart
 * from the loop: it calls the server directly and shares only the entries' snapshot, the
 * connection state and the cached views.
 */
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
    /// <summary>
    /// Used as a submission's Reason when no answer came; a refusal carries the server's error code
    /// instead.
    /// </summary>
    public const string OfflineReason = "offline";

    private readonly LeaderboardClientOptions _options;
    private readonly PlayerKeyPair _key;
    private readonly LeaderboardApi _api;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly SubmissionQueueStore _store;
    private readonly RetryDelay _sendDelay;
    private readonly RetryDelay _statusDelay;
    private readonly DisplayNameRules _nameRules = new();
    /// <summary>
    /// Guards _entries, _lastViews, _lastSequence and the entries' mutable fields. It is held only
    /// for short in-memory work, so Submit never waits behind the disk or network. Where both locks
    /// are needed, _persistLock is taken first; taking it while holding the gate would invite a
    /// deadlock.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly List<Entry> _entries = [];
    /// <summary>
    /// The last successful view per board, whatever row counts were asked for then, so an offline
    /// view can have more or fewer rows than the current call requests.
    /// </summary>
    private readonly Dictionary<BoardId, BoardView> _lastViews = [];
    /// <summary>
    /// Starts at zero and counts releases, so a signal given while the sender is busy is not lost:
    /// its next wait returns at once. Surplus signals only cost an extra round.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0);
    /// <summary>
    /// Lets one caller at a time write to the store, since FlushAsync and RegisterAsync can run
    /// alongside the sender.
    /// </summary>
    private readonly SemaphoreSlim _persistLock = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loaded;
    private readonly Task _sender;

    /// <summary>
    /// Replaced whole, never edited, and read with Volatile outside the gate. It may belong to
    /// another key, so readers compare its PlayerId with the current one.
    /// </summary>
    private StoredRegistration? _registration;
    /// <summary>
    /// Consecutive failures, touched only by the sender loop and therefore not guarded; any
    /// successful submission or registration sets it back to zero.
    /// </summary>
    private int _sendFailures;
    /// <summary>
    /// Sending and registering wait until this time. The default, equal to MinValue, means there is
    /// no back-off.
    /// </summary>
    private DateTimeOffset _sendNotBefore;
    private string? _sendTrouble;
    private long _lastSequence;
    /// <summary>
    /// Completed by the sender at the end of the round that picked it up, which releases the
    /// waiting RegisterAsync.
    /// </summary>
    private TaskCompletionSource? _registrationAttempt;
    private SubmissionView[] _snapshot = [];
    /// <summary>
    /// Held as an int so that Interlocked.Exchange can swap it and tell whether it really changed.
    /// </summary>
    private int _connection = (int)ConnectionState.Unknown;

    public LeaderboardClient(LeaderboardClientOptions options, PlayerKeyPair key, HttpClient http, TimeProvider? time = null, ILogger? log = null, Random? random = null)
    {
        this._options = options;
        this._key = key;
        this._time = time ?? TimeProvider.System;
        this._log = log ?? NullLogger.Instance;
        // Both delays share this Random, and an instance made here is not safe for concurrent use.
        // That holds up because both are used only from the sender loop; keep it so.
        random ??= new Random();
        _api = new LeaderboardApi(http);
        _store = new SubmissionQueueStore(options.QueueFolder, this._time, this._log);
        _sendDelay = new RetryDelay(options.FirstRetryDelay, options.MaxRetryDelay, random);
        _statusDelay = new RetryDelay(options.FirstStatusDelay, options.MaxStatusDelay, random);
        // _loaded must be assigned before the sender starts, because RunAsync awaits it. Work
        // begins inside the constructor, so changes can happen before anyone subscribes to
        // Changed; read the snapshot after subscribing.
        _loaded = Task.Run(Load);
        _sender = Task.Run(() => RunAsync(_stop.Token));
    }

    /// <summary>Raised on a pool thread whenever a submission, the registration or the connection changes.</summary>
    public event Action? Changed;

    public PlayerId PlayerId => _key.PlayerId;

    /// <summary>Every submission the client knows, oldest first.</summary>
    public IReadOnlyList<SubmissionView> Submissions => Volatile.Read(ref _snapshot);

    public ConnectionState Connection => (ConnectionState)Volatile.Read(ref _connection);

    public RegistrationView Registration
    {
        get
        {
            var r = Volatile.Read(ref _registration);
            // A registration stored for a different key is reported as None, so its name is not
            // shown and nothing is sent under it.
            return r is null || r.PlayerId != _key.PlayerId.Value
                ? new RegistrationView(RegistrationState.None, null, null)
                : new RegistrationView(r.State, r.DisplayName, r.Reason);
        }
    }

    /// <summary>A task that ends once the stored queue has been read (the snapshot is empty before that).</summary>
    public Task Loaded => _loaded;

    /// <summary>
    /// Queues a finished run for its board and returns its id at once; nothing here waits for the disk or the network.
    /// The replay is copied.
    /// </summary>
    public Guid Submit(BoardId board, int claimedScore, ReadOnlySpan<byte> replay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(claimedScore);
        // A span cannot be kept after the call returns, and the caller may reuse its buffer, so
        // the queue needs its own array.
        var replayCopy = replay.ToArray();
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            // Keeps sequences strictly rising even when the clock stands still or is set back:
            // ticks 1000, 1000 and 900 in turn give 1000, 1001 and 1002.
            _lastSequence = Math.Max(_lastSequence + 1, now.UtcTicks);
            var entry = new Entry
            {
                Id = Guid.NewGuid(),
                Board = board,
                Score = claimedScore,
                Replay = replayCopy,
                ReplayHash = SignedMessage.HashReplay(replayCopy),
                CreatedAt = now,
                Sequence = _lastSequence,
                State = SubmissionState.Queued,
            };

            // A run queued during a back-off waits for its end like the others.
            if (_sendNotBefore > entry.CreatedAt)
            {
                entry.NextAttemptAt = _sendNotBefore;
                entry.Reason = _sendTrouble;
            }

            _entries.Add(entry);
            Publish();
            _wake.Release();
            return entry.Id;
        }
    }

    /// <summary>
    /// Chooses the display name and registers the key with it. The name is checked here first; a name the server
    /// may still refuse (its blocklist) comes back as Refused. Offline, the choice is kept and sent later (Pending).
    /// </summary>
    public async Task<RegistrationView> RegisterAsync(string displayName, CancellationToken cancel = default)
    {
        // A name that fails here changes nothing: the earlier registration stays stored and in
        // force, and the refusal exists only in the returned view.
        var check = _nameRules.Check(displayName);
        if (!check.IsValid)
        {
            return new RegistrationView(RegistrationState.Refused, displayName, $"{ErrorCodes.InvalidName}: {check.Error}");
        }

        await _loaded.ConfigureAwait(false);
        var attempt = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The Pending name must be stored before the attempt is handed over. Otherwise the sender
        // could pick up the attempt, find the old registration, and complete it without having
        // sent the new name.
        await SaveRegistrationAsync(new StoredRegistration(_key.PlayerId.Value, check.Name!, RegistrationState.Pending, null)).ConfigureAwait(false);
        lock (_gate)
        {
            // A name the player just chose is sent now, whatever back-off the queue is in; the sender sends it.
            _registrationAttempt = attempt;
            _sendNotBefore = DateTimeOffset.MinValue;
        }

        _wake.Release();
        // Cancelling ends only this wait; the name stays Pending and the sender goes on with it.
        // The attempt completes after one round whatever came of it, so the result has to be read
        // from Registration.
        await attempt.Task.WaitAsync(cancel).ConfigureAwait(false);
        return Registration;
    }

    /// <summary>Asks the sender to try again now instead of at the end of its back-off (a "retry" button, a network change).</summary>
    public void RetryNow()
    {
        lock (_gate)
        {
            _sendNotBefore = DateTimeOffset.MinValue;
            foreach (var entry in _entries)
            {
                // Only verifying entries are polled by their own time. Queued ones are held back
                // by _sendNotBefore alone, and their NextAttemptAt is just for display. The
                // failure count is kept, so another failure continues the back-off instead of
                // starting it over.
                entry.NextAttemptAt = entry.State == SubmissionState.Verifying ? DateTimeOffset.MinValue : entry.NextAttemptAt;
            }
        }

        _wake.Release();
    }

    /// <summary>Waits until every submitted run is on disk.</summary>
    public async Task FlushAsync()
    {
        // Waiting for the load keeps early runs from being written before Load has given them
        // their final sequence.
        await _loaded.ConfigureAwait(false);
        await PersistPendingAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Reads a board for a tab: the top <paramref name="top"/> rows and <paramref name="radius"/> rows either side
    /// of the player. Offline, the last rows fetched come back marked stale.
    /// </summary>
    public async Task<BoardView> GetBoardAsync(BoardId board, int top = 10, int radius = 3, CancellationToken cancel = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_options.RequestTimeout);
        var topResult = await _api.GetTopAsync(board, top, timeout.Token).ConfigureAwait(false);
        // Rejected runs stay in the list so the tab can show the reason; accepted ones are left
        // out because the board itself holds them.
        var pending = Submissions.Where(s => s.Board == board && s.State is not SubmissionState.Accepted).ToArray();
        if (!topResult.IsOk)
        {
            // A refusal still proves that the server can be reached, so only a missing answer
            // counts as Offline.
            SetConnection(topResult.Outcome == ApiOutcome.Offline ? ConnectionState.Offline : ConnectionState.Online);
            lock (_gate)
            {
                // Only the connection, staleness and pending runs are renewed; rows and FetchedAt
                // stay those of the last successful fetch. A board never fetched gives an empty
                // view with a null FetchedAt.
                return _lastViews.TryGetValue(board, out var last)
                    ? last with { Connection = Connection, IsStale = true, OwnPending = pending }
                    : new BoardView(board, Connection, IsStale: true, 0, [], [], null, pending, null);
            }
        }

        var own = _key.PlayerId.Value;
        var around = await _api.GetAroundAsync(board, _key.PlayerId, radius, timeout.Token).ConfigureAwait(false);
        // A failed second call does not spoil the view: the top rows are still shown as fresh,
        // with no surrounding rows and a null own row, as for a player without a score here.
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
            _time.GetUtcNow());
        SetConnection(ConnectionState.Online);
        lock (_gate)
        {
            _lastViews[board] = view;
        }

        return view;
    }

    /// <summary>
    /// The order matters: the sender is stopped first, then leftover changes are flushed, and the
    /// semaphores are disposed last because the flush still takes _persistLock.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _sender.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        // A name chosen after the sender's last round would otherwise leave its RegisterAsync
        // waiting with nobody to complete it.
        _registrationAttempt?.TrySetResult();

        try
        {
            await FlushAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logged rather than thrown, so a full or locked disk does not keep the rest of the
            // shutdown from running.
            _log.LogError("Leaderboard queue could not be stored at shutdown: {Error}", ex.Message);
        }

        _stop.Dispose();
        _wake.Dispose();
        _persistLock.Dispose();
    }

    private void Load()
    {
        Directory.CreateDirectory(_store.Folder);
        var stored = _store.LoadAll();
        var loadedRegistration = _store.LoadRegistration();
        lock (_gate)
        {
            _registration = loadedRegistration;
            // Runs submitted before the load finished come after the stored ones.
            var loadedEntries = stored.Select(Entry.FromStored).ToList();
            // Takes the last loaded entry as the highest, so LoadAll has to return runs in rising
            // sequence. With a last stored sequence of 900 and early runs at 500 and 501, the
            // early ones become 901 and 902, and the next number is at least 903.
            var before = Math.Max(_lastSequence, loadedEntries.Count == 0 ? 0 : loadedEntries[^1].Sequence);
            foreach (var early in _entries)
            {
                early.Sequence = ++before;
            }

            _lastSequence = Math.Max(_lastSequence, before);
            // Stored runs go in front, which keeps the list oldest first; sending and pruning both
            // rely on that order.
            _entries.InsertRange(0, loadedEntries);
            Publish();
        }
    }

    /// <summary>
    /// The single loop behind all sending. Each round stores first, then registers, sends, polls
    /// and prunes, so a name accepted in this round lets its queued runs go out in the same round.
    /// </summary>
    private async Task RunAsync(CancellationToken cancel)
    {
        await _loaded.ConfigureAwait(false);
        while (!cancel.IsCancellationRequested)
        {
            TaskCompletionSource? attempt;
            lock (_gate)
            {
                // Taken before the registration step: a name chosen after this point is sent in the next round.
                attempt = _registrationAttempt;
            }

            try
            {
                await PersistPendingAsync().ConfigureAwait(false);
                // A pending name obeys the same back-off as submissions, and one stored for
                // another key is not sent.
                if (Volatile.Read(ref _registration) is { State: RegistrationState.Pending } pendingName && pendingName.PlayerId == _key.PlayerId.Value
                    && _time.GetUtcNow() >= _sendNotBefore)
                {
                    await RegisterNowAsync(pendingName, cancel).ConfigureAwait(false);
                }

                // Read again after the registration step, so runs wait in the queue until there is
                // an accepted registration for this key.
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
                _log.LogError("Leaderboard queue could not be stored: {Error}", ex.Message);
                // A disk failure delays sending too, instead of letting the loop spin on the same
                // error; the unsaved entries keep Persisted false and are tried again next round.
                Backoff(null, "storage");
            }
            finally
            {
                if (attempt is not null)
                {
                    // Runs on success, failure and stop alike, so the caller of RegisterAsync is
                    // released even when the server was not reached and the name is still Pending.
                    attempt.TrySetResult();
                    lock (_gate)
                    {
                        // A newer choice may have replaced the attempt during this round; clearing
                        // it then would leave that caller waiting.
                        if (_registrationAttempt == attempt)
                        {
                            _registrationAttempt = null;
                        }
                    }
                }
            }

            await WaitAsync(NextWake(), cancel).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Sends queued runs one at a time, oldest first, until none is left or a failure starts a
    /// back-off. A final refusal finishes only its own run, and the loop moves on to the next.
    /// </summary>
    private async Task SendDueAsync(CancellationToken cancel)
    {
        while (_time.GetUtcNow() >= _sendNotBefore)
        {
            Entry? entry;
            lock (_gate)
            {
                entry = _entries.FirstOrDefault(e => e.State == SubmissionState.Queued);
                if (entry is null)
                {
                    return;
                }

                // Marked under the gate and published, so the window shows the send. ToStored
                // writes this state as Queued, so a stop in mid-send does not strand the run.
                entry.State = SubmissionState.Sending;
                entry.Attempts++;
                Publish();
            }

            // Built anew for each attempt with the current time. The replay is present because
            // only FinishAsync clears it, and a finished entry does not return to Queued.
            var request = SubmitRequest.Create(_key, entry.Board, entry.Score, entry.Replay!, _time.GetUtcNow());
            var result = await CallAsync(_api.SubmitAsync, request, cancel).ConfigureAwait(false);
            if (result.IsOk)
            {
                _sendFailures = 0;
                await ApplyServerStatusAsync(entry, result.Value!).ConfigureAwait(false);
                continue;
            }

            var code = result.Error?.Code;
            if (result.Outcome == ApiOutcome.Refused && ErrorCodes.IsFinal(code))
            {
                await FinishAsync(entry, SubmissionState.Rejected, code).ConfigureAwait(false);
                continue;
            }

            if (code == ErrorCodes.Unregistered && Volatile.Read(ref _registration) is { } known)
            {
                // The server lost or never had the key: register again with the stored name before anything else.
                await SaveRegistrationAsync(known with { State = RegistrationState.Pending }).ConfigureAwait(false);
            }

            lock (_gate)
            {
                // Not published here, because Backoff just below publishes after adding the next
                // attempt time to all queued runs, this one included.
                entry.State = SubmissionState.Queued;
                entry.Reason = result.Outcome == ApiOutcome.Offline ? OfflineReason : code;
            }

            Backoff(result.RetryAfter, entry.Reason);
            return;
        }
    }

    private async Task CheckDueAsync(CancellationToken cancel)
    {
        // The due entries are copied under the gate, and the requests are then made without it, so
        // Submit can add to the list meanwhile.
        Entry[] due;
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            due = _entries.Where(e => e.State == SubmissionState.Verifying && e.NextAttemptAt <= now).ToArray();
        }

        foreach (var entry in due)
        {
            var result = await CallAsync(_api.GetSubmissionAsync, entry.ServerId!.Value, cancel).ConfigureAwait(false);
            if (result.IsOk)
            {
                await ApplyServerStatusAsync(entry, result.Value!).ConfigureAwait(false);
            }
            else if (result.Error?.Code == ErrorCodes.NotFound)
            {
                // The server no longer knows it: send the run again.
                lock (_gate)
                {
                    // The id is dropped and the entry marked unsaved, so the next round writes it
                    // as Queued and a restart does not poll an id the server has forgotten.
                    entry.ServerId = null;
                    entry.State = SubmissionState.Queued;
                    entry.NextAttemptAt = null;
                    entry.Persisted = false;
                    Publish();
                }
            }
            else
            {
                lock (_gate)
                {
                    entry.Reason = result.Outcome == ApiOutcome.Offline ? OfflineReason : result.Error?.Code;
                    // The count goes in before it rises, so an entry's first check passes 0, the
                    // next 1. A failed check delays only this entry and leaves the send back-off
                    // alone.
                    entry.NextAttemptAt = _time.GetUtcNow() + _statusDelay.Next(entry.StatusChecks++, result.RetryAfter);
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
            // Any status other than accepted or rejected is taken as still being verified, and the
            // entry is polled again later.
            default:
                lock (_gate)
                {
                    var first = entry.ServerId != response.SubmissionId;
                    entry.ServerId = response.SubmissionId;
                    entry.State = SubmissionState.Verifying;
                    entry.Reason = null;
                    entry.NextAttemptAt = _time.GetUtcNow() + _statusDelay.Next(entry.StatusChecks++);
                    // Forces a write only when the server id is new. From null to an id, first is
                    // true and Persisted becomes false, so a restart can go on polling; a later
                    // answer with the same id leaves Persisted as it was and spares the disk.
                    entry.Persisted &= !first;
                    Publish();
                }

                await PersistPendingAsync().ConfigureAwait(false);
                break;
        }
    }

    /// <summary>
    /// Ends a run's life in the queue. Clearing Persisted makes the call to PersistPendingAsync
    /// below delete an accepted run's file, or rewrite a rejected one with its reason and without
    /// the replay.
    /// </summary>
    private async Task FinishAsync(Entry entry, SubmissionState state, string? reason)
    {
        lock (_gate)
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
            _log.LogWarning("Leaderboard submission {Id} ({Board}, {Score}) was rejected: {Reason}", entry.Id, entry.Board, entry.Score, reason);
        }

        await PersistPendingAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Success stores the name the server returned, which can differ from the one sent. A refusal
    /// of the request itself is stored as Refused and waits for the player; anything else leaves
    /// the name Pending and backs off.
    /// </summary>
    private async Task RegisterNowAsync(StoredRegistration chosen, CancellationToken cancel)
    {
        var request = RegisterRequest.Create(_key, chosen.DisplayName, _time.GetUtcNow());
        var result = await CallAsync(_api.RegisterAsync, request, cancel).ConfigureAwait(false);
        if (result.IsOk)
        {
            _sendFailures = 0;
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
        timeout.CancelAfter(_options.RequestTimeout);
        var result = await call(argument, timeout.Token).ConfigureAwait(false);
        // On a stop this leaves before the result can change the connection state or count as a
        // failure.
        cancel.ThrowIfCancellationRequested();
        SetConnection(result.Outcome == ApiOutcome.Offline ? ConnectionState.Offline : ConnectionState.Online);
        return result;
    }

    /// <summary>
    /// Holds back all sending, not just the run that failed, since the next run would meet the same
    /// trouble. The delay gets the number of earlier failures, 0 for the first, and the server's
    /// own wait when it sent one.
    /// </summary>
    private void Backoff(TimeSpan? retryAfter, string? reason)
    {
        var delay = _sendDelay.Next(_sendFailures++, retryAfter);
        lock (_gate)
        {
            _sendNotBefore = _time.GetUtcNow() + delay;
            _sendTrouble = reason;
            foreach (var entry in _entries.Where(e => e.State == SubmissionState.Queued))
            {
                entry.NextAttemptAt = _sendNotBefore;
                entry.Reason = reason;
            }

            Publish();
        }

        _log.LogInformation("Leaderboard server not reached or busy ({Reason}); next try in {Delay}.", reason, delay);
    }

    /// <summary>
    /// Finds the earliest due time, or null when only a signal can bring work. Queued runs without
    /// a registration give null: RegisterAsync wakes the sender itself. Without a back-off the
    /// result is MinValue, which WaitAsync turns into no wait.
    /// </summary>
    private DateTimeOffset? NextWake()
    {
        lock (_gate)
        {
            DateTimeOffset? next = null;
            var registered = Registration.State;
            var waitingToSend = (registered == RegistrationState.Registered && _entries.Any(e => e.State == SubmissionState.Queued))
                || registered == RegistrationState.Pending;
            if (waitingToSend)
            {
                next = _sendNotBefore;
            }

            foreach (var entry in _entries.Where(e => e.State == SubmissionState.Verifying))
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
        var signalled = _wake.WaitAsync(linked.Token);
        // The wait is measured from the due time, so a clock that moved on meanwhile wakes the sender at once.
        var timer = until is { } due
            ? Task.Delay(Max(due - _time.GetUtcNow(), TimeSpan.Zero), _time, linked.Token)
            : Task.Delay(Timeout.Infinite, linked.Token);
        await Task.WhenAny(signalled, timer).ConfigureAwait(false);
        // Cancels whichever wait lost. A semaphore wait left behind would swallow a later signal,
        // and the endless delay would never finish.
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

    /// <summary>
    /// Writes unsaved entries one by one until none is left. Each is copied under the gate and
    /// written outside it, so the disk does not block Submit; an entry added or changed meanwhile
    /// is found by the next pass of the loop.
    /// </summary>
    private async Task PersistPendingAsync()
    {
        await _persistLock.WaitAsync().ConfigureAwait(false);
        try
        {
            while (true)
            {
                Entry? entry;
                StoredSubmission stored;
                lock (_gate)
                {
                    entry = _entries.FirstOrDefault(e => !e.Persisted);
                    if (entry is null)
                    {
                        return;
                    }

                    stored = entry.ToStored();
                    // Set before the write, not after: a change made during the write clears it
                    // again and gets its own write, whereas setting it afterwards would hide that
                    // change.
                    entry.Persisted = true;
                }

                try
                {
                    if (stored.State == SubmissionState.Accepted)
                    {
                        _store.Delete(stored.Id);
                    }
                    else
                    {
                        _store.Save(stored);
                    }
                }
                catch
                {
                    lock (_gate)
                    {
                        // The file does not match the entry after a failed write, so the entry
                        // goes back among the unsaved ones and the exception tells the caller.
                        entry.Persisted = false;
                    }

                    throw;
                }
            }
        }
        finally
        {
            _persistLock.Release();
        }
    }

    private async Task SaveRegistrationAsync(StoredRegistration value)
    {
        await _persistLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // The disk comes first: if this throws, the registration in memory stays as it was and
            // does not claim something a restart would lose.
            _store.SaveRegistration(value);
        }
        finally
        {
            _persistLock.Release();
        }

        Volatile.Write(ref _registration, value);
        lock (_gate)
        {
            Publish();
        }
    }

    private void PruneFinished()
    {
        Guid[] dropped;
        lock (_gate)
        {
            // Only finished entries whose last change reached the disk are counted, so an accepted
            // run is not dropped while its file still waits to be deleted.
            var finished = _entries.Where(e => e.State is SubmissionState.Accepted or SubmissionState.Rejected && e.Persisted).ToList();
            var excess = finished.Count - _options.FinishedKept;
            if (excess <= 0)
            {
                return;
            }

            // The list is oldest first, so the oldest go: with 5 finished and FinishedKept 2, the
            // excess is 3 and the first three are removed.
            var old = finished.Take(excess).ToList();
            _entries.RemoveAll(old.Contains);
            // An accepted run's file was deleted when it was persisted, so only rejected runs
            // still have one to delete here.
            dropped = old.Where(e => e.State == SubmissionState.Rejected).Select(e => e.Id).ToArray();
            Publish();
        }

        foreach (var id in dropped)
        {
            _store.Delete(id);
        }
    }

    private void SetConnection(ConnectionState state)
    {
        // The swap returns the old value, so repeated calls with the same state raise nothing,
        // even when the sender and GetBoardAsync report at once.
        if (Interlocked.Exchange(ref _connection, (int)state) != (int)state)
        {
            RaiseChanged();
        }
    }

    // Called under the gate.
    private void Publish()
    {
        // Builds a new array each time, so a list that a reader already holds does not change
        // under it. An entry's change stays invisible outside until this runs.
        Volatile.Write(ref _snapshot, _entries.Select(e => e.ToView()).ToArray());
        RaiseChanged();
    }

    /// <summary>
    /// Handlers run on the pool rather than under the gate, so they may call back into the client
    /// without holding up the sender. Several can overlap or run late, so a handler should read the
    /// current properties and not count events.
    /// </summary>
    private void RaiseChanged() =>
        ThreadPool.UnsafeQueueUserWorkItem(static client => client.Changed?.Invoke(), this, preferLocal: false);

    /// <summary>
    /// The mutable side of a submission, private to the client; the outside sees only the views
    /// made by ToView.
    /// </summary>
    private sealed class Entry
    {
        public required Guid Id { get; init; }

        public required BoardId Board { get; init; }

        public required int Score { get; init; }

        public required DateTimeOffset CreatedAt { get; init; }

        public required long Sequence { get; set; }

        /// <summary>
        /// Null once the run is finished, which frees the memory and keeps the replay out of a
        /// rejected run's file.
        /// </summary>
        public byte[]? Replay { get; set; }

        public byte[]? ReplayHash { get; init; }

        public Guid? ServerId { get; set; }

        public SubmissionState State { get; set; }

        public string? Reason { get; set; }

        /// <summary>
        /// For a verifying run, the time of its next status check; for a queued one, the end of the
        /// back-off as shown to the player.
        /// </summary>
        public DateTimeOffset? NextAttemptAt { get; set; }

        /// <summary>
        /// Not stored, like StatusChecks, so both start again from zero after a restart.
        /// </summary>
        public int Attempts { get; set; }

        public int StatusChecks { get; set; }

        /// <summary>
        /// False while the file does not match the entry. Whoever changes something that ToStored
        /// writes and a restart needs must clear it.
        /// </summary>
        public bool Persisted { get; set; }

        /// <summary>
        /// A run that was being verified gets MinValue as its next attempt, so its status is asked
        /// in the first round. Persisted starts true because the entry has just come from its file.
        /// </summary>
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

        /// <summary>
        /// Called under the gate to take a consistent copy for the disk. The hash goes along only
        /// while the replay does, so a rejected run is stored with neither.
        /// </summary>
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
