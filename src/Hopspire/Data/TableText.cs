using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Hopspire.Data;

/// <summary>
/// The table text of the file store: a header line of column names and one line per record, TAB between fields,
/// LF between lines and none after the last. An absent record is an empty line.
/// </summary>
internal static class TableText
{
    /// <summary>The table of <paramref name="rows"/>, or null with the reason when a text value cannot be stored.</summary>
    public static string? Build<T>(IEnumerable<T?> rows, out string? error) where T : class
    {
        var columns = RecordSchema.For(typeof(T));
        var sb = new StringBuilder();
        for (var i = 0; i < columns.Length; i++)
        {
            if (i > 0)
            {
                sb.Append('\t');
            }

            sb.Append(columns[i].Name);
        }

        foreach (var row in rows)
        {
            sb.Append('\n');
            if (row is null)
            {
                continue;
            }

            for (var i = 0; i < columns.Length; i++)
            {
                var value = columns[i].Property.GetValue(row);
                if (value is string text && HasUnstorableCharacter(text))
                {
                    // Only CR and LF are escaped; a TAB would shift the columns and other control characters
                    // would make the table look garbled when read back.
                    error = $"the text of column {columns[i].Name} holds a TAB or a control character";
                    return null;
                }

                if (i > 0)
                {
                    sb.Append('\t');
                }

                sb.Append(RecordSchema.Format(columns[i], value));
            }
        }

        error = null;
        return sb.ToString();
    }

    private static bool HasUnstorableCharacter(string text)
    {
        foreach (var c in text)
        {
            if (c < ' ' && c != '\r' && c != '\n')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Why a deciphered text is not a table of <paramref name="columns"/>, or null when it is: control characters
    /// other than TAB and LF (garbled text), a header that is not a list of distinct names, none of which is a column,
    /// or a missing <paramref name="keyColumn"/>.
    /// </summary>
    public static string? Validate(string text, RecordColumn[] columns, string? keyColumn)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c < ' ' && c != '\t' && c != '\n')
            {
                return $"the table holds the control character U+{(int)c:X4} at offset {i}";
            }
        }

        var end = text.IndexOf('\n', StringComparison.Ordinal);
        var header = (end < 0 ? text : text[..end]).Split('\t');
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var known = 0;
        foreach (var name in header)
        {
            if (!IsName(name))
            {
                return "the header is not a list of column names";
            }

            if (!seen.Add(name))
            {
                return $"the header names the column {name} twice";
            }

            if (RecordSchema.Find(columns, name) is not null)
            {
                known++;
            }
        }

        if (known == 0)
        {
            return "the header names none of the record's columns";
        }

        return keyColumn is not null && !seen.Contains(keyColumn) ? $"the header has no key column {keyColumn}" : null;
    }

    private static bool IsName(string name)
    {
        if (name.Length == 0 || char.IsAsciiDigit(name[0]))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Passes each record line that meets the conditions to <paramref name="add"/> with its key (null without a key
    /// column). Empty lines are absent records. Lines whose field count differs from the header's or whose fields do
    /// not parse are reported and skipped; with a key column, lines with an empty key are skipped and of lines with
    /// equal keys the first is kept.
    /// </summary>
    public static void ReadRecords<T>(
        string text,
        string? keyColumn,
        IReadOnlyDictionary<string, object>? conditions,
        FileStore.Condition condition,
        Action<string> report,
        Action<string?, T> add)
        where T : class, new()
    {
        var columns = RecordSchema.For(typeof(T));
        var lines = text.Split('\n');
        var header = lines[0].Split('\t');
        var headerColumns = new RecordColumn?[header.Length];
        var keyIndex = -1;
        for (var j = 0; j < header.Length; j++)
        {
            headerColumns[j] = RecordSchema.Find(columns, header[j]);
            if (header[j] == keyColumn)
            {
                keyIndex = j;
            }
        }

        var keys = keyColumn is null ? null : new HashSet<string>(StringComparer.Ordinal);
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split('\t');
            if (fields.Length != header.Length)
            {
                report($"ローカルデータ読込エラー : line {n + 1} has {fields.Length} fields, the header {header.Length}; skipped.");
                continue;
            }

            if (conditions is not null && !Meets(conditions, condition, header, headerColumns, fields))
            {
                continue;
            }

            string? key = null;
            if (keys is not null)
            {
                key = fields[keyIndex];
                if (key.Length == 0)
                {
                    continue;
                }

                if (keys.Contains(key))
                {
                    report($"ローカルデータ読込エラー : line {n + 1} repeats the key {key}; the first line with it is kept.");
                    continue;
                }
            }

            var record = new T();
            string? bad = null;
            for (var j = 0; j < fields.Length && bad is null; j++)
            {
                var column = headerColumns[j];
                if (column is null || !column.CanWrite || column.Kind == FieldKind.Other)
                {
                    continue;
                }

                if (RecordSchema.TryParse(column, fields[j], out var value))
                {
                    column.Property.SetValue(record, value);
                }
                else
                {
                    bad = column.Name;
                }
            }

            if (bad is not null)
            {
                report($"ローカルデータ読込エラー : line {n + 1}: the {bad} field does not parse; skipped.");
                continue;
            }

            keys?.Add(key!);
            add(key, record);
        }
    }

    private static bool Meets(
        IReadOnlyDictionary<string, object> conditions,
        FileStore.Condition condition,
        string[] header,
        RecordColumn?[] headerColumns,
        string[] fields)
    {
        var held = 0;
        foreach (var (name, wanted) in conditions)
        {
            for (var j = 0; j < header.Length; j++)
            {
                if (header[j] == name && headerColumns[j] is { } column && FieldEquals(column, fields[j], wanted))
                {
                    held++;
                }
            }
        }

        return condition == FileStore.Condition.And ? held == conditions.Count : held >= 1;
    }

    private static bool FieldEquals(RecordColumn column, string field, object wanted)
    {
        var inv = CultureInfo.InvariantCulture;
        try
        {
            return column.Kind switch
            {
                FieldKind.Int32 => int.TryParse(field, NumberStyles.Integer, inv, out var i) && i == Convert.ToInt32(wanted, inv),
                FieldKind.Int64 => long.TryParse(field, NumberStyles.Integer, inv, out var l) && l == Convert.ToInt64(wanted, inv),
                FieldKind.Single => float.TryParse(field, NumberStyles.Float, inv, out var f) && f == Convert.ToSingle(wanted, inv),
                FieldKind.Double => double.TryParse(field, NumberStyles.Float, inv, out var d) && d == Convert.ToDouble(wanted, inv),
                _ => RecordSchema.Unescape(field) == Convert.ToString(wanted, inv),
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            return false;
        }
    }
}
