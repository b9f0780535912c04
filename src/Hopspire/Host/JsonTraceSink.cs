/*
 * Streams trace events to a file as they arrive, one JSON object to a line. A single JSON writer
 * serves the sink for its whole life and is reset for each event, while the newlines go straight
 * to the stream beneath it, so the order of flush and newline matters. The sink owns both and
 * closes them in Dispose.
 */
using System.Text.Json;
using Hopspire.Engine;

namespace Hopspire.Host;

/// <summary>Writes each traced event as one JSON line: {"frame":N,"event":"...",...}.</summary>
public sealed class JsonTraceSink : ITraceSink, IDisposable
{
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _writer;
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public JsonTraceSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Create empties a trace already at this path; FileShare.Read lets another reader open the
        // file while the run is writing it.
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new Utf8JsonWriter(_stream);
    }

    public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields)
    {
        // The writer accepts one root value, so without the reset the second event's object would
        // be refused.
        _writer.Reset(_stream);
        _writer.WriteStartObject();
        _writer.WriteNumber("frame", frame);
        _writer.WriteString("event", evt);
        foreach (var (key, value) in fields)
        {
            _writer.WritePropertyName(key);
            WriteValue(value);
        }

        _writer.WriteEndObject();
        // The newline bypasses the writer, so the object's buffered bytes must reach the stream
        // first or the line break would land ahead of them.
        _writer.Flush();
        _stream.Write(NewLine);
    }

    private void WriteValue(TraceValue value)
    {
        switch (value.Kind)
        {
            case TraceValueKind.Integer:
                _writer.WriteNumberValue(value.Integer);
                break;
            case TraceValueKind.Real:
                _writer.WriteNumberValue(Math.Round(value.Real, 4));
                break;
            case TraceValueKind.Text when value.Text is null:
                _writer.WriteNullValue();
                break;
            default:
                _writer.WriteStringValue(value.Text);
                break;
        }
    }

    public void Dispose()
    {
        _writer.Dispose();
        _stream.Dispose();
    }
}
