/*
 * Each event becomes one JSON object built by a single reused writer, and Write then puts a line
 * feed on the stream itself. Writer and stream share the same output, so the order of Reset, Flush
 * and newline in Write matters.
 */
using System.Text.Json;
using Hopspire.Engine;

namespace Hopspire.Host;

/// <summary>Writes each traced event as one JSON line: {"frame":N,"event":"...",...}.</summary>
public sealed class JsonTraceSink : ITraceSink, IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter writer;
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public JsonTraceSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Create mode empties a file left by an earlier run, and read sharing lets another process
        // open the trace while it grows.
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new Utf8JsonWriter(stream);
    }

    public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields)
    {
        writer.Reset(stream);
        writer.WriteStartObject();
        writer.WriteNumber("frame", frame);
        writer.WriteString("event", evt);
        foreach (var (key, value) in fields)
        {
            writer.WritePropertyName(key);
            WriteValue(value);
        }

        writer.WriteEndObject();
        // The newline bypasses the writer, so the object must leave the writer's buffer first or
        // the line break would land before it.
        writer.Flush();
        stream.Write(NewLine);
    }

    private void WriteValue(TraceValue value)
    {
        switch (value.Kind)
        {
            case TraceValueKind.Integer:
                writer.WriteNumberValue(value.Integer);
                break;
            case TraceValueKind.Real:
                // Four decimals keep lines short: 0.123456 is written as 0.1235.
                writer.WriteNumberValue(Math.Round(value.Real, 4));
                break;
            case TraceValueKind.Text when value.Text is null:
                writer.WriteNullValue();
                break;
            default:
                writer.WriteStringValue(value.Text);
                break;
        }
    }

    public void Dispose()
    {
        writer.Dispose();
        stream.Dispose();
    }
}
