using System.Globalization;
using System.Text;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire;

/// <summary>
/// A typed layer over the platform's preference store: each setting is described once as a key with its value type
/// (<see cref="KEY_DATA"/>) and then read and written without repeating the type.
/// </summary>
public static class GS_PlayerPrefs
{
    public enum E_TYPE
    {
        INT,
        FLOAT,
        STRING,
    }

    /// <summary>One stored setting: its key and value type.</summary>
    public sealed class KEY_DATA
    {
        public KEY_DATA(string sKey, E_TYPE type)
        {
            this.sKey = sKey;
            this.type = type;
        }

        public string sKey { get; }

        public E_TYPE type { get; }
    }

    /// <summary>A value read from or written to the store: an integer, a float or a text, tagged with its type.</summary>
    public readonly struct VALUE : IEquatable<VALUE>
    {
        private readonly int nValue;
        private readonly float fValue;
        private readonly string? sValue;

        private VALUE(E_TYPE type, int n, float f, string? s)
        {
            this.type = type;
            nValue = n;
            fValue = f;
            sValue = s;
        }

        public E_TYPE type { get; }

        /// <summary>The integer; a float is truncated, a text parsed (0 when it is no number).</summary>
        public int asInt => type switch
        {
            E_TYPE.INT => nValue,
            E_TYPE.FLOAT => (int)fValue,
            _ => int.TryParse(sValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0,
        };

        public float asFloat => type switch
        {
            E_TYPE.INT => nValue,
            E_TYPE.FLOAT => fValue,
            _ => float.TryParse(sValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f,
        };

        public string asString => ToString();

        public static implicit operator VALUE(int value) => new(E_TYPE.INT, value, 0f, null);

        public static implicit operator VALUE(float value) => new(E_TYPE.FLOAT, 0, value, null);

        public static implicit operator VALUE(string value) => new(E_TYPE.STRING, 0, 0f, value ?? string.Empty);

        public static bool operator ==(VALUE left, VALUE right) => left.Equals(right);

        public static bool operator !=(VALUE left, VALUE right) => !left.Equals(right);

        /// <summary>The value's default text form, culture-invariant.</summary>
        public override string ToString() => type switch
        {
            E_TYPE.INT => nValue.ToString(CultureInfo.InvariantCulture),
            E_TYPE.FLOAT => fValue.ToString(CultureInfo.InvariantCulture),
            _ => sValue ?? string.Empty,
        };

        public bool Equals(VALUE other) => type == other.type && nValue == other.nValue && fValue.Equals(other.fValue) && sValue == other.sValue;

        public override bool Equals(object? obj) => obj is VALUE other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(type, nValue, fValue, sValue);
    }

    private static IPreferenceStore Store =>
        (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Platform.Preferences;

    public static void setData(KEY_DATA data, int nData) => Store.SetInt(data.sKey, nData);

    public static void setData(KEY_DATA data, float fData) => Store.SetFloat(data.sKey, fData);

    public static void setData(KEY_DATA data, string sData) => Store.SetString(data.sKey, sData);

    public static void setData(string sKey, string sData) => Store.SetString(sKey, sData);

    /// <summary>The stored value by the key's type, or the store's default (0, 0.0, empty text) when absent.</summary>
    public static VALUE getData(KEY_DATA data) => data.type switch
    {
        E_TYPE.INT => Store.GetInt(data.sKey),
        E_TYPE.FLOAT => Store.GetFloat(data.sKey),
        E_TYPE.STRING => Store.GetString(data.sKey),
        _ => 0,
    };

    /// <summary>The stored value by the key's type, or <paramref name="objDefault"/> when absent.</summary>
    public static VALUE getData(KEY_DATA data, VALUE objDefault) => data.type switch
    {
        E_TYPE.INT => Store.GetInt(data.sKey, objDefault.asInt),
        E_TYPE.FLOAT => Store.GetFloat(data.sKey, objDefault.asFloat),
        E_TYPE.STRING => Store.GetString(data.sKey, objDefault.asString),
        _ => 0,
    };

    public static string getData(string sKey) => Store.GetString(sKey);

    public static void delete(KEY_DATA data) => Store.DeleteKey(data.sKey);

    public static void delete(string sKey) => Store.DeleteKey(sKey);

    public static void deleteAll() => Store.DeleteAll();

    /// <summary>Asks the store to write pending changes now.</summary>
    public static void save() => Store.Save();

    /// <summary>"key : value" for each entry, joined by ", " (a debug listing).</summary>
    public static string toString(KEY_DATA[] data)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < data.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(data[i].sKey).Append(" : ").Append(getData(data[i]).ToString());
        }

        return sb.ToString();
    }
}
