/*
 * Persists the client's score submissions and its name registration as JSON files in one folder.
 * Nothing is cached in memory: saves and deletes go straight to disk, and loading reads the folder
 * again. Both kinds of load go through Read, which deserializes, validates and turns a bad file
 * into null, normally after KeepAside has renamed it. LoadAll first settles leftover temporary
 * files, then reads the submissions, so one adopted in the first pass is returned by the second.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hopspire.Online.Boards;
using Hopspire.Online.Storage;
using Microsoft.Extensions.Logging;

namespace Hopspire.Online.Client;

/// <summary>A queued or finished submission as stored on disk, one file each.</summary>
internal sealed record StoredSubmission
{
    /// <summary>
    /// Validate accepts only this exact number, so raising it sends existing files aside unless
    /// Validate also learns to take the older format.
    /// </summary>
    public const int CurrentFormat = 1;

    public required int Format { get; init; }

    public required Guid Id { get; init; }

    public required string Board { get; init; }

    public required int ClaimedScore { get; init; }

    public required DateTimeOffset CreatedAt { get; init; }

    /// <summary>The queue's order: increasing, also among runs queued in the same instant.</summary>
    public required long Sequence { get; init; }

    /// <summary>The replay; null once the submission is rejected.</summary>
    public byte[]? Replay { get; init; }

    /// <summary>
    /// Checked against a fresh hash of Replay on load; a submission that is neither accepted nor
    /// rejected is refused without it.
    /// </summary>
    public byte[]? ReplaySha256 { get; init; }

    /// <summary>The server's submission id once the server has it.</summary>
    public Guid? ServerId { get; init; }

    /// <summary>
    /// Stored by member name, so renaming a SubmissionState member makes files holding the old name
    /// unreadable.
    /// </summary>
    public required SubmissionState State { get; init; }

    public string? Reason { get; init; }
}

/// <summary>The display name the player chose and whether the server has registered it for this key.</summary>
internal sealed record StoredRegistration(string PlayerId, string DisplayName, RegistrationState State, string? Reason);

// Absent members read as null; a null byte array would otherwise be written as an empty string.
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, UseStringEnumConverter = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(StoredSubmission))]
[JsonSerializable(typeof(StoredRegistration))]
internal sealed partial class QueueJson : JsonSerializerContext;

/// <summary>
/// The client's folder: "submission-{id}.json" per submission and "registration.json", each written atomically
/// and durably. A file that cannot be read is renamed aside ("….corrupt-{UTC time}") and logged, never deleted.
/// </summary>
internal sealed class SubmissionQueueStore(string folder, TimeProvider time, ILogger log)
{
    public const string SubmissionPrefix = "submission-";
    public const string Extension = ".json";
    /// <summary>
    /// Lacks the submission prefix, so the scans in LoadAll pass it by.
    /// </summary>
    public const string RegistrationFile = "registration.json";

    public string Folder { get; } = folder;

    public void Save(StoredSubmission submission) =>
        AtomicFile.Write(PathOf(submission.Id), JsonSerializer.SerializeToUtf8Bytes(submission, QueueJson.Default.StoredSubmission));

    public void Delete(Guid id)
    {
        var path = PathOf(id);
        if (File.Exists(path))
        {
            AtomicFile.Delete(path);
        }
    }

    public void SaveRegistration(StoredRegistration registration) =>
        AtomicFile.Write(Path.Combine(Folder, RegistrationFile), JsonSerializer.SerializeToUtf8Bytes(registration, QueueJson.Default.StoredRegistration));

    /// <summary>
    /// Null means either no file or an unreadable one. No check is made beyond what deserializing
    /// enforces.
    /// </summary>
    public StoredRegistration? LoadRegistration()
    {
        var path = Path.Combine(Folder, RegistrationFile);
        return File.Exists(path) ? Read(path, QueueJson.Default.StoredRegistration, _ => null) : null;
    }

    /// <summary>Every readable submission, oldest first. A temporary file left by a crash before its rename is adopted when whole.</summary>
    public List<StoredSubmission> LoadAll()
    {
        var result = new List<StoredSubmission>();
        if (!Directory.Exists(Folder))
        {
            // Enumerating a missing folder would throw; before the first save there is simply
            // nothing queued.
            return result;
        }

        foreach (var temp in Directory.EnumerateFiles(Folder, SubmissionPrefix + "*" + Extension + AtomicFile.TempSuffix))
        {
            var target = temp[..^AtomicFile.TempSuffix.Length];
            // The temporary file counts only when its target is absent; otherwise the target wins.
            // Quarantine is off because a broken temporary file is deleted below rather than kept
            // aside.
            if (!File.Exists(target) && Read(temp, QueueJson.Default.StoredSubmission, Validate, quarantine: false) is not null)
            {
                File.Move(temp, target);
                AtomicFile.FlushDirectory(Folder);
            }
            else
            {
                File.Delete(temp);
            }
        }

        // Files set aside no longer end in the extension, so this pattern does not pick them up
        // again.
        foreach (var path in Directory.EnumerateFiles(Folder, SubmissionPrefix + "*" + Extension))
        {
            if (Read(path, QueueJson.Default.StoredSubmission, Validate) is { } submission)
            {
                result.Add(submission);
            }
        }

        // List.Sort is not stable, so only distinct sequence numbers give a fixed order.
        result.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        return result;
    }

    private string PathOf(Guid id) => Path.Combine(Folder, SubmissionPrefix + id.ToString("N") + Extension);

    /// <summary>
    /// Returns null for a usable submission, otherwise the reason that ends up in the log.
    /// </summary>
    private static string? Validate(StoredSubmission s)
    {
        if (s.Format != StoredSubmission.CurrentFormat)
        {
            return $"format {s.Format} is not {StoredSubmission.CurrentFormat}";
        }

        if (!BoardId.TryParse(s.Board, out _))
        {
            return "the board is not a board";
        }

        // Finished submissions may have lost their replay, so they must pass before the checksum
        // test or they would be set aside.
        if (s.State is SubmissionState.Rejected or SubmissionState.Accepted)
        {
            return null;
        }

        if (s.Replay is null || s.ReplaySha256 is null || !SHA256.HashData(s.Replay).AsSpan().SequenceEqual(s.ReplaySha256))
        {
            return "the replay does not match its checksum";
        }

        return null;
    }

    /// <summary>
    /// A null from validate means valid. JSON, I/O and access failures become a null result, so one
    /// bad file does not stop LoadAll; other exceptions reach the caller.
    /// </summary>
    private T? Read<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, Func<T, string?> validate, bool quarantine = true)
        where T : class
    {
        string? reason;
        try
        {
            var value = JsonSerializer.Deserialize(File.ReadAllBytes(path), type);
            // A file holding the JSON literal null deserializes to null and lands here; a
            // zero-byte file throws JsonException instead.
            reason = value is null ? "empty" : validate(value);
            if (reason is null)
            {
                return value;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = ex.Message;
        }

        if (quarantine)
        {
            KeepAside(path, reason);
        }

        return null;
    }

    private void KeepAside(string path, string? reason)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        // The stamp has one-second resolution, so a second clash for the same path gets "-1", then
        // "-2", instead of failing the move.
        for (var n = 1; File.Exists(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, target);
            log.LogError("Queued leaderboard file {Path} is unreadable ({Reason}); kept aside as {Aside}.", path, reason, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed move is only logged; the file keeps its name and is tried again at the next
            // load.
            log.LogError("Queued leaderboard file {Path} is unreadable ({Reason}) and could not be kept aside ({Failure}).", path, reason, ex.Message);
        }
    }
}
