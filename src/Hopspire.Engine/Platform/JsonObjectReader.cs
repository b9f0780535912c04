using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Hopspire.Engine.Platform;

/// <summary>What <see cref="JsonObjectReader.Read"/> could read of a JSON object file.</summary>
public sealed class JsonObjectRead<TValue>
{
    /// <summary>The members that were read, by key.</summary>
    public Dictionary<string, TValue> Members { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys that were present but whose value could not be read.</summary>
    public HashSet<string> Rejected { get; } = new(StringComparer.Ordinal);

    /// <summary>Every problem found; empty when the file was read whole.</summary>
    public List<string> Problems { get; } = new();
}

/// <summary>
/// Reads a JSON file whose top level is an object member by member in one pass, keeping every member it can read:
/// a member with a bad key or value is skipped and reported, and a file cut off or broken part-way keeps the members
/// before the break.
/// </summary>
public static class JsonObjectReader
{
    /// <summary>Parses the value of one member; returns null, or why the value is invalid.</summary>
    public delegate string? ValueReader<TValue>(string key, JsonElement value, out TValue result);

    public static JsonObjectRead<TValue> Read<TValue>(ReadOnlySpan<byte> bytes, ValueReader<TValue> readValue, int maxDepth)
    {
        var read = new JsonObjectRead<TValue>();
        if (DurableFile.Utf8Problem(bytes) is { } encoding)
        {
            read.Problems.Add(encoding);
        }

        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = maxDepth });
        try
        {
            if (!reader.Read())
            {
                read.Problems.Add("the file is empty");
                return read;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                read.Problems.Add("the top level is not an object");
                return read;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var at = reader.TokenStartIndex;
                var key = KeyOf(ref reader);
                reader.Read();
                var value = JsonElement.ParseValue(ref reader);
                if (key is null)
                {
                    read.Problems.Add($"the key at byte {at.ToString(CultureInfo.InvariantCulture)} is not valid UTF-8");
                    continue;
                }

                if (read.Members.ContainsKey(key) || read.Rejected.Contains(key))
                {
                    read.Problems.Add($"the key \"{key}\" appears more than once; the last one is kept");
                    read.Members.Remove(key);
                    read.Rejected.Remove(key);
                }

                string? error;
                TValue result;
                try
                {
                    error = readValue(key, value, out result);
                }
                catch (InvalidOperationException)
                {
                    // Text that is not valid UTF-8 cannot be turned into a string.
                    (error, result) = ($"the value of \"{key}\" is not valid UTF-8", default!);
                }

                if (error is null)
                {
                    read.Members[key] = result;
                }
                else
                {
                    read.Problems.Add(error);
                    read.Rejected.Add(key);
                }
            }

            // Past the closing brace only white space may follow; the reader throws otherwise.
            while (reader.Read())
            {
            }
        }
        catch (JsonException ex)
        {
            read.Problems.Add($"the JSON breaks off at line {((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)}, byte {(ex.BytePositionInLine ?? 0).ToString(CultureInfo.InvariantCulture)} of the line");
        }

        return read;
    }

    private static string? KeyOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
