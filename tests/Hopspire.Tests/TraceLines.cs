using Hopspire.Engine;

namespace Hopspire.Tests;

/// <summary>Records each trace event as one line: the event's name, then its values separated by spaces.</summary>
internal sealed class TraceLines : ITraceSink
{
    public List<string> All { get; } = new();

    public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields)
    {
        var line = evt;
        foreach (var (_, value) in fields)
        {
            line += " " + value;
        }

        All.Add(line);
    }
}
