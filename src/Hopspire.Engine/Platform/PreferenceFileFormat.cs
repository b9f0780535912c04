using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Hopspire.Engine.Platform;

/// <summary>
/// The preference file: <c>{"KEY": {"int": 1}, "KEY2": {"float": 0.3}, "KEY3": {"string": "text"}}</c>. Floats are
/// written in the shortest culture-invariant form that reads back to the same value; NaN and the infinities as strings.
/// With a schema, a value of a known key of the wrong kind or out of range is a problem of the file.
/// </summary>
public sealed class PreferenceFileFormat : IDataFileFormat<JsonObjectRead<PreferenceValue>>
{
    /// <summary>A preference file is a few hundred bytes; one this large is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int MaxDepth = 8;
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly PreferenceSchema? _schema;

    public PreferenceFileFormat(PreferenceSchema? schema) => this._schema = schema;

    public string What => "Preference file";

    public long MaxBytes => MaxFileBytes;

    public JsonObjectRead<PreferenceValue> CreateEmpty() => new();

    public DataFileParse<JsonObjectRead<PreferenceValue>> Parse(ReadOnlySpan<byte> bytes)
    {
        var read = JsonObjectReader.Read<PreferenceValue>(bytes, ReadMember, MaxDepth);
        if (_schema is not null)
        {
            read.Problems.AddRange(_schema.Check(read.Members));
        }

        return new(read, read.Problems);
    }

    /// <summary>
    /// Per key, the file's value when it is valid, else the backup's when that is, else the key's default (a key
    /// the schema does not name is dropped then); one note for each key that did not keep the file's value.
    /// </summary>
    public JsonObjectRead<PreferenceValue> Recover(JsonObjectRead<PreferenceValue>? damaged, JsonObjectRead<PreferenceValue>? backup, Action<string> note)
    {
        var result = new JsonObjectRead<PreferenceValue>();
        var keys = new List<string>();
        foreach (var source in (ReadOnlySpan<JsonObjectRead<PreferenceValue>?>)[damaged, backup])
        {
            if (source is not null)
            {
                keys.AddRange(source.Members.Keys);
                keys.AddRange(source.Rejected);
            }
        }

        foreach (var key in keys)
        {
            if (result.Members.ContainsKey(key) || result.Rejected.Contains(key))
            {
                continue;
            }

            var problem = Problem(damaged, key);
            if (problem is null && damaged is not null && damaged.Members.TryGetValue(key, out var kept))
            {
                result.Members.Add(key, kept);
                continue;
            }

            var rule = _schema?.Find(key);
            if (backup is not null && backup.Members.TryGetValue(key, out var older) && Problem(backup, key) is null)
            {
                result.Members.Add(key, older);
                if (damaged is not null)
                {
                    note($"{problem ?? key + " is not in the damaged file"}; the backup's {PreferenceRule.Describe(older)} is used.");
                }
            }
            else if (rule is not null)
            {
                result.Members.Add(key, rule.Default);
                note($"{problem ?? Problem(backup, key)}; its default {PreferenceRule.Describe(rule.Default)} is used.");
            }
            else
            {
                result.Rejected.Add(key);
                note($"{problem ?? Problem(backup, key)}; the key is dropped.");
            }
        }

        return result;
    }

    public string Summarize(JsonObjectRead<PreferenceValue> value) =>
        value.Members.Count == 1 ? "1 key" : $"{value.Members.Count.ToString(CultureInfo.InvariantCulture)} keys";

    /// <summary>Null when <paramref name="source"/> holds a valid value for <paramref name="key"/> or lacks the key, else why it is not valid.</summary>
    private string? Problem(JsonObjectRead<PreferenceValue>? source, string key)
    {
        if (source is null)
        {
            return null;
        }

        if (source.Rejected.Contains(key))
        {
            return $"the value of {key} could not be read";
        }

        return source.Members.TryGetValue(key, out var value) ? _schema?.Problem(key, value) : null;
    }

    private static string? ReadMember(string key, JsonElement element, out PreferenceValue value) =>
        TryParseValue(element, out value) ? null : $"the value of \"{key}\" is not a typed preference";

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
                case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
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

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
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

        return buffer.WrittenSpan.ToArray();
    }
}
