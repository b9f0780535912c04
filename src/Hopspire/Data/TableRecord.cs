using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Hopspire.Data;

/// <summary>A record as JSON text or as a key-value map.</summary>
public interface IRecord
{
    string ToJson();

    Dictionary<string, object?> ToDic();
}

/// <summary>
/// Base of the record classes: plain classes whose public properties (32/64-bit integers, 32/64-bit floats, texts)
/// are the fields, visited in declaration order.
/// </summary>
public abstract class TableRecord : IRecord
{
    /// <summary>An object with one member per property; empty texts are written as null.</summary>
    public virtual string ToJson()
    {
        var sb = new StringBuilder("{");
        var columns = RecordSchema.For(GetType());
        for (var i = 0; i < columns.Length; i++)
        {
            var column = columns[i];
            if (i > 0)
            {
                sb.Append(',');
            }

            sb.Append('"').Append(column.Name).Append("\":");
            var value = column.Property.GetValue(this);
            if (column.Kind == FieldKind.Text)
            {
                var text = (string?)value;
                if (string.IsNullOrEmpty(text))
                {
                    sb.Append("null");
                }
                else
                {
                    AppendJsonString(sb, text);
                }
            }
            else
            {
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            }
        }

        return sb.Append('}').ToString();
    }

    public virtual Dictionary<string, object?> ToDic()
    {
        var columns = RecordSchema.For(GetType());
        var dic = new Dictionary<string, object?>(columns.Length, StringComparer.Ordinal);
        foreach (var column in columns)
        {
            dic[column.Name] = column.Property.GetValue(this);
        }

        return dic;
    }

    /// <summary>Copies the field values of another record of the same class.</summary>
    public virtual void Copy(object? parameter)
    {
    }

    /// <summary>Quotes and escapes a text so that quotes, backslashes and control characters keep the JSON valid.</summary>
    private static void AppendJsonString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case < ' ':
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }

        sb.Append('"');
    }
}
