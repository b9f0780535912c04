/*
 * Describes the public properties of a class as table columns and converts their values to and
 * from text. For builds the column array by reflection and caches it per type, Find picks a column
 * by name, and TryParse chooses its parser by the kind that RecordColumn worked out, while Format
 * goes by the value's runtime type. The cached array itself is handed out, so callers share it and
 * must not change it.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Hopspire;

internal enum FieldKind
{
    Int32,
    Int64,
    Single,
    Double,
    Text,

    /// <summary>Any other property type: written in its default text form, not read back.</summary>
    Other,
}

internal sealed class RecordColumn
{
    public RecordColumn(PropertyInfo property)
    {
        Property = property;
        Name = property.Name;
        var t = property.PropertyType;
        // Types are compared exactly, so int?, short or an enum becomes Other.
        Kind = t == typeof(int) ? FieldKind.Int32
            : t == typeof(long) ? FieldKind.Int64
            : t == typeof(float) ? FieldKind.Single
            : t == typeof(double) ? FieldKind.Double
            : t == typeof(string) ? FieldKind.Text
            : FieldKind.Other;
        // A property with a private setter or none still becomes a column, but with CanWrite
        // false.
        CanWrite = property.SetMethod is { IsPublic: true };
    }

    public PropertyInfo Property { get; }

    public string Name { get; }

    public FieldKind Kind { get; }

    public bool CanWrite { get; }
}

/// <summary>
/// The columns of a record class (its public properties in declaration order) and the text form of their values
/// in tables: culture-invariant numbers, texts with CR and LF written as backslash-r and backslash-n.
/// </summary>
internal static class RecordSchema
{
    private static readonly ConcurrentDictionary<Type, RecordColumn[]> Cache = new();

    /// <summary>
    /// Threads that race on a new type may each build an array, but one is kept and returned to
    /// them all.
    /// </summary>
    public static RecordColumn[] For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var columns = new List<RecordColumn>();
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Leaves out indexers, which need an argument to be read, and properties without a
            // public getter. Inherited public properties are included.
            if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            {
                columns.Add(new RecordColumn(p));
            }
        }

        return columns.ToArray();
    });

    /// <summary>
    /// The name must match exactly, case included; null means no such column.
    /// </summary>
    public static RecordColumn? Find(RecordColumn[] columns, string name)
    {
        foreach (var c in columns)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Null and empty text both become an empty field, so a null text reads back as empty, not
    /// null.
    /// </summary>
    public static string Format(RecordColumn column, object? value) => value switch
    {
        null => string.Empty,
        string s => Escape(s),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    /// <summary>Parses a table or CSV field by the column's type; false when a number does not parse.</summary>
    public static bool TryParse(RecordColumn column, string field, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (column.Kind)
        {
            // A number that fails its guard falls through to default: "12x", an empty field or
            // 3000000000 in an Int32 column gives null and false. Text has no guard and cannot
            // fail.
            case FieldKind.Int32 when int.TryParse(field, NumberStyles.Integer, inv, out var i):
                value = i;
                return true;
            case FieldKind.Int64 when long.TryParse(field, NumberStyles.Integer, inv, out var l):
                value = l;
                return true;
            case FieldKind.Single when float.TryParse(field, NumberStyles.Float, inv, out var f):
                value = f;
                return true;
            case FieldKind.Double when double.TryParse(field, NumberStyles.Float, inv, out var d):
                value = d;
                return true;
            case FieldKind.Text:
                value = Unescape(field);
                return true;
            default:
                value = null;
                return false;
        }
    }

    /// <summary>
    /// The result holds no CR or LF, so a text stays on one line: a CR LF pair turns into four
    /// visible characters.
    /// </summary>
    public static string Escape(string text) => text.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    public static string Unescape(string text) => text.Replace("\\r", "\r", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal);
}
