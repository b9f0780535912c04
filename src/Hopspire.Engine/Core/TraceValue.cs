using System.Globalization;

namespace Hopspire.Engine;

/// <summary>Receives notable events as they happen ("scene-loaded", "floor", ...).</summary>
public interface ITraceSink
{
    void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields);
}

public enum TraceValueKind : byte
{
    Text,
    Integer,
    Real,
}

/// <summary>The value of a traced field: a whole number, a real number or a text, held without boxing.</summary>
public readonly struct TraceValue
{
    private TraceValue(TraceValueKind kind, long integer, double real, string? text)
    {
        Kind = kind;
        Integer = integer;
        Real = real;
        Text = text;
    }

    public TraceValueKind Kind { get; }

    public long Integer { get; }

    public double Real { get; }

    /// <summary>The text of a text value; null for a missing text.</summary>
    public string? Text { get; }

    public static implicit operator TraceValue(long value) => FromInteger(value);

    public static implicit operator TraceValue(double value) => FromReal(value);

    /// <summary>A single-precision value keeps its own shortest digits (0.3f reads "0.3", not "0.30000001192092896").</summary>
    public static implicit operator TraceValue(float value) =>
        FromReal(float.IsFinite(value) && MathF.Abs(value) < 1e27f ? (double)(decimal)value : value);

    public static implicit operator TraceValue(string? value) => FromText(value);

    public static TraceValue FromInteger(long value) => new(TraceValueKind.Integer, value, 0, null);

    public static TraceValue FromReal(double value) => new(TraceValueKind.Real, 0, value, null);

    public static TraceValue FromText(string? value) => new(TraceValueKind.Text, 0, 0, value);

    public override string ToString() => Kind switch
    {
        TraceValueKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        TraceValueKind.Real => Real.ToString(CultureInfo.InvariantCulture),
        _ => Text ?? string.Empty,
    };
}
