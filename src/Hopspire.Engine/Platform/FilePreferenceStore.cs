using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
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
/// The desktop preference store: typed values in one JSON file. Writes are visible at once and reach the disk at
/// <see cref="Save"/> (temporary file, flush, rename). A file that cannot be parsed is kept aside as
/// ".corrupt-&lt;UTC time&gt;", reported once, and the store starts empty.
/// </summary>
/// <remarks>
/// File layout: <c>{"KEY": {"int": 1}, "KEY2": {"float": 0.3}, "KEY3": {"string": "text"}}</c>.
/// Floats are written in the shortest culture-invariant form that reads back to the same value.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly ILogger log;
    private bool saveFailing;

    public FilePreferenceStore(string filePath, ILogger? logger = null, TimeProvider? timeProvider = null)
    {
        FilePath = filePath;
        log = logger ?? NullLogger.Instance;
        if (!TryRead(filePath, out values, out var error))
        {
            DurableFile.Quarantine(filePath, error, "Preference file", timeProvider ?? TimeProvider.System, log);
        }
    }

    /// <summary>The store for <paramref name="dataDirectory"/>.</summary>
    public static FilePreferenceStore InFolder(string dataDirectory, ILogger? logger = null, TimeProvider? timeProvider = null) =>
        new(Path.Combine(dataDirectory, DefaultFileName), logger, timeProvider);

    public string FilePath { get; }

    /// <summary>True when a value changed since the last successful <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, PreferenceValue> Entries => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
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

        try
        {
            DurableFile.Write(FilePath, Serialize(values));
            IsDirty = false;
            if (saveFailing)
            {
                saveFailing = false;
                log.LogInformation("Preference file {Path} written again.", FilePath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing)
            {
                saveFailing = true;
                log.LogError("Preference file {Path} could not be written: {Reason}", FilePath, ex.Message);
            }
        }
    }

    private void Put(string key, PreferenceValue value)
    {
        if (values.TryGetValue(key, out var old) && old.Kind == value.Kind && old.Int == value.Int
            && old.Float.Equals(value.Float) && string.Equals(old.String, value.String, StringComparison.Ordinal))
        {
            return;
        }

        values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// Reads a preference file without changing anything on disk. A missing file reads as empty.
    /// False, with the reason, when the file exists but is not a valid preference file.
    /// </summary>
    public static bool TryRead(string path, out Dictionary<string, PreferenceValue> result, out string? error) =>
        DurableFile.TryReadJsonObject(path, ReadMember, out result, out error);

    private static string? ReadMember(JsonProperty member, out PreferenceValue value) =>
        TryParseValue(member.Value, out value) ? null : $"the value of \"{member.Name}\" is not a typed preference";

    private static bool TryParseValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var count = 0;
        foreach (var tagged in element.EnumerateObject())
        {
            if (++count > 1)
            {
                return false;
            }

            var v = tagged.Value;
            switch (tagged.Name)
            {
                case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                    value = PreferenceValue.Of(i);
                    break;
                case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                    value = PreferenceValue.Of(f);
                    break;
                case FloatTag when v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
                    && !float.IsFinite(special):
                    value = PreferenceValue.Of(special);
                    break;
                case StringTag when v.ValueKind == JsonValueKind.String:
                    value = PreferenceValue.Of(v.GetString()!);
                    break;
                default:
                    return false;
            }
        }

        return count == 1;
    }

    private static ReadOnlySpan<byte> Serialize(Dictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber(IntTag, value.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber(FloatTag, value.Float);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString(FloatTag, value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString(StringTag, value.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan;
    }
}
