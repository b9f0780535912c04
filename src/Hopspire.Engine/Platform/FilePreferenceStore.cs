using System.Collections.Generic;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Engine.Platform;

public enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored preference with the type it was written with.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>
/// The desktop preference store: typed values in one JSON file (<see cref="PreferenceFileFormat"/>). Writes are visible
/// at once and reach the disk at <see cref="Save"/> (<see cref="DurableFile.Write"/>, the previous file kept as
/// ".bak"). The file is read by the rule of <see cref="DataFileReader"/>: a file that cannot be read whole, or holds a
/// value the schema refuses, is kept aside and recovered from with its backup.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly ILogger _log;
    private readonly bool _mayWrite;
    private bool _saveFailing;

    public FilePreferenceStore(string filePath, ILogger? logger = null, TimeProvider? timeProvider = null, PreferenceSchema? schema = null)
    {
        FilePath = filePath;
        _log = logger ?? NullLogger.Instance;
        var read = DataFileReader.Read(filePath, new PreferenceFileFormat(schema), _log, timeProvider ?? TimeProvider.System);
        _values = read.Value.Members;
        _mayWrite = read.MayWrite;
        Recovered = read.State == DataFileState.Recovered;

        // What was recovered reaches the disk with the next save, beside the kept-aside original.
        IsDirty = Recovered;
    }

    /// <summary>The store for <paramref name="dataDirectory"/>.</summary>
    public static FilePreferenceStore InFolder(string dataDirectory, ILogger? logger = null, TimeProvider? timeProvider = null, PreferenceSchema? schema = null) =>
        new(Path.Combine(dataDirectory, DefaultFileName), logger, timeProvider, schema);

    /// <summary>The preference file of <paramref name="filePath"/> for the data commands: listed, checked and restored.</summary>
    public static IPlayerDataFile DataFile(string filePath, PreferenceSchema? schema = null) =>
        new PlayerDataFile<JsonObjectRead<PreferenceValue>>(filePath, new PreferenceFileFormat(schema));

    public string FilePath { get; }

    /// <summary>True when a value changed since the last successful <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when the file was missing or damaged at load and its values were recovered.</summary>
    public bool Recovered { get; }

    public IReadOnlyDictionary<string, PreferenceValue> Entries => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes the values durably when something changed. A failure is logged (once per failing streak) and retried at the next call.</summary>
    public void Save()
    {
        if (!IsDirty)
        {
            return;
        }

        if (!_mayWrite)
        {
            ReportFailure("a damaged file in its place could not be kept aside");
            return;
        }

        try
        {
            DurableFile.Write(FilePath, PreferenceFileFormat.Serialize(_values));
            IsDirty = false;
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.LogInformation("Preference file {Path} written again.", FilePath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailure(ex.Message);
        }
    }

    private void ReportFailure(string reason)
    {
        if (!_saveFailing)
        {
            _saveFailing = true;
            _log.LogError("Preference file {Path} could not be written: {Reason}", FilePath, reason);
        }
    }

    private void Put(string key, PreferenceValue value)
    {
        if (_values.TryGetValue(key, out var old) && old.Kind == value.Kind && old.Int == value.Int
            && old.Float.Equals(value.Float) && string.Equals(old.String, value.String, StringComparison.Ordinal))
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// Reads a preference file without changing anything on disk. A missing file reads as empty.
    /// False, with the first problem, when the file exists but is not a valid preference file.
    /// </summary>
    public static bool TryRead(string path, out Dictionary<string, PreferenceValue> result, out string? error)
    {
        var (exists, parse) = DataFileReader.Attempt(path, new PreferenceFileFormat(null), NullLogger.Instance);
        if (!exists || parse.IsWhole)
        {
            result = parse.Value?.Members ?? new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            error = null;
            return true;
        }

        result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        error = parse.Problems[0];
        return false;
    }
}
