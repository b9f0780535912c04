using System.Collections.Concurrent;
using System.ComponentModel.DataAnnotations.Schema;
using System.Globalization;
using System.Reflection;

namespace Hopspire.Data;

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
    public RecordColumn(PropertyInfo property, string name)
    {
        Property = property;
        Name = name;
        var t = property.PropertyType;
        Kind = t == typeof(int) ? FieldKind.Int32
            : t == typeof(long) ? FieldKind.Int64
            : t == typeof(float) ? FieldKind.Single
            : t == typeof(double) ? FieldKind.Double
            : t == typeof(string) ? FieldKind.Text
            : FieldKind.Other;
        CanWrite = property.SetMethod is { IsPublic: true };
    }

    public PropertyInfo Property { get; }

    public string Name { get; }

    public FieldKind Kind { get; }

    public bool CanWrite { get; }
}

/// <summary>
/// The columns of a record class (its public properties in declaration order, each named by its
/// <see cref="ColumnAttribute"/>) and the text form of their values in tables: culture-invariant numbers, texts with
/// CR and LF written as backslash-r and backslash-n. Stored names never come from the code's own names, so renaming
/// a class or a property changes no file.
/// </summary>
internal static class RecordSchema
{
    private static readonly ConcurrentDictionary<Type, RecordColumn[]> Cache = new();

    /// <exception cref="InvalidOperationException">A public property has no column name.</exception>
    public static RecordColumn[] For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var columns = new List<RecordColumn>();
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            {
                var name = p.GetCustomAttribute<ColumnAttribute>()?.Name
                    ?? throw new InvalidOperationException($"The record property {t.Name}.{p.Name} has no [Column] name.");
                columns.Add(new RecordColumn(p, name));
            }
        }

        return columns.ToArray();
    });

    /// <summary>The stored table name of a record class, from its <see cref="TableAttribute"/>.</summary>
    /// <exception cref="InvalidOperationException">The class has no table name.</exception>
    public static string TableName(Type type) =>
        type.GetCustomAttribute<TableAttribute>()?.Name
        ?? throw new InvalidOperationException($"The record class {type.Name} has no [Table] name.");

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

    public static string Escape(string text) => text.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    public static string Unescape(string text) => text.Replace("\\r", "\r", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal);
}
