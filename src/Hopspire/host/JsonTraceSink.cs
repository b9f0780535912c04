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

        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new Utf8JsonWriter(stream);
    }

    public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, object?>> fields)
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
        writer.Flush();
        stream.Write(NewLine);
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f:
                writer.WriteNumberValue(Math.Round(f, 4));
                break;
            case double d:
                writer.WriteNumberValue(Math.Round(d, 4));
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    public void Dispose()
    {
        writer.Dispose();
        stream.Dispose();
    }
}
