using System.Collections.Generic;
using System.Globalization;

namespace Hopspire.Data;

/// <summary>Records filled from loosely typed maps, as a JSON reader yields them.</summary>
public static partial class GameMaster
{
    /// <summary>One record from one map; null for a null map.</summary>
    public static T? ConvertClassFromDic<T>(IReadOnlyDictionary<string, object?>? jsons) where T : class, new() =>
        jsons is null ? null : FillRecord<T>(jsons);

    /// <summary>One record per inner map, in the map's order; null for a null map.</summary>
    public static List<T>? ConvertClassFromDics<T>(IReadOnlyDictionary<string, object?>? jsons) where T : class, new()
    {
        if (jsons is null)
        {
            return null;
        }

        var list = new List<T>(jsons.Count);
        foreach (var (_, value) in jsons)
        {
            if (value is IReadOnlyDictionary<string, object?> inner)
            {
                list.Add(FillRecord<T>(inner));
            }
        }

        return list;
    }

    /// <summary>
    /// Records keyed by the text of their <paramref name="keyParameter"/> value; entries with an empty or repeated key are
    /// skipped (the first wins). Null for a null map or when <typeparamref name="T"/> has no such property.
    /// </summary>
    public static Dictionary<string, T>? ConvertClassDicFromDics<T>(IReadOnlyDictionary<string, object?>? jsons, string keyParameter)
        where T : class, new()
    {
        if (jsons is null || RecordSchema.Find(RecordSchema.For(typeof(T)), keyParameter) is null)
        {
            return null;
        }

        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var (_, value) in jsons)
        {
            if (value is not IReadOnlyDictionary<string, object?> inner)
            {
                continue;
            }

            var key = inner.TryGetValue(keyParameter, out var k) ? Convert.ToString(k, CultureInfo.InvariantCulture) : null;
            if (string.IsNullOrEmpty(key) || result.ContainsKey(key))
            {
                continue;
            }

            result.Add(key, FillRecord<T>(inner));
        }

        return result;
    }

    /// <summary>
    /// A new record with every property that the map names set from the map's value by the property's type;
    /// values of a kind the property cannot take leave its constructor value.
    /// </summary>
    private static T FillRecord<T>(IReadOnlyDictionary<string, object?> m) where T : class, new()
    {
        var record = new T();
        foreach (var column in RecordSchema.For(typeof(T)))
        {
            if (!column.CanWrite || !m.TryGetValue(column.Name, out var v))
            {
                continue;
            }

            if (TryConvert(column, v, out var converted))
            {
                column.Property.SetValue(record, converted);
            }
        }

        return record;
    }

    private static bool TryConvert(RecordColumn column, object? v, out object? result)
    {
        var inv = CultureInfo.InvariantCulture;
        result = null;
        switch (column.Kind)
        {
            case FieldKind.Int32:
                switch (v)
                {
                    case string s:
                        // Every character but the digits is dropped: "-12" gives 12, "1.5" gives 15.
                        var digits = new string(s.Where(char.IsAsciiDigit).ToArray());
                        if (int.TryParse(digits, NumberStyles.None, inv, out var fromText))
                        {
                            result = fromText;
                            return true;
                        }

                        return false;
                    case long or int or short or sbyte or byte or ushort or uint:
                        result = unchecked((int)Convert.ToInt64(v, inv));
                        return true;
                    case double or float:
                        result = (int)Math.Truncate(Convert.ToDouble(v, inv));
                        return true;
                    default:
                        return false;
                }

            case FieldKind.Int64:
                switch (v)
                {
                    case long or int or short or sbyte or byte or ushort or uint:
                        result = Convert.ToInt64(v, inv);
                        return true;
                    case double or float:
                        result = (long)Math.Truncate(Convert.ToDouble(v, inv));
                        return true;
                    case string s when double.TryParse(s, NumberStyles.Float, inv, out var d):
                        result = (long)Math.Truncate(d);
                        return true;
                    default:
                        return false;
                }

            case FieldKind.Single:
            case FieldKind.Double:
                double number;
                switch (v)
                {
                    case long or int or short or sbyte or byte or ushort or uint or double or float:
                        number = Convert.ToDouble(v, inv);
                        break;
                    case string s when column.Kind == FieldKind.Single:
                        if (float.TryParse(s, NumberStyles.Float, inv, out var f))
                        {
                            result = f;
                            return true;
                        }

                        return false;
                    case string s when double.TryParse(s, NumberStyles.Float, inv, out var d):
                        number = d;
                        break;
                    default:
                        return false;
                }

                result = column.Kind == FieldKind.Single ? (object)(float)number : number;
                return true;

            default:
                if (v is null ? !column.Property.PropertyType.IsValueType : column.Property.PropertyType.IsInstanceOfType(v))
                {
                    result = v;
                    return true;
                }

                return false;
        }
    }
}
