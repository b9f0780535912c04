using System.Globalization;
using System.Text;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Data;

/// <summary>
/// A typed layer over the platform's preference store: each setting is described once as a key with its value type
/// (<see cref="PreferenceKey"/>) and then read and written without repeating the type.
/// </summary>
public static class TypedPreferences
{
    public enum PreferenceType
    {
        Whole,
        Real,
        Text,
    }

    /// <summary>One stored setting: its key and value type.</summary>
    public sealed class PreferenceKey
    {
        public PreferenceKey(string key, PreferenceType type)
        {
            this.Key = key;
            this.Type = type;
        }

        public string Key { get; }

        public PreferenceType Type { get; }
    }

    /// <summary>A value read from or written to the store: an integer, a float or a text, tagged with its type.</summary>
    public readonly struct PreferenceValue : IEquatable<PreferenceValue>
    {
        private readonly int _integer;
        private readonly float _real;
        private readonly string? _text;

        private PreferenceValue(PreferenceType type, int n, float f, string? s)
        {
            this.Type = type;
            _integer = n;
            _real = f;
            _text = s;
        }

        public PreferenceType Type { get; }

        /// <summary>The integer; a float is truncated, a text parsed (0 when it is no number).</summary>
        public int AsInt => Type switch
        {
            PreferenceType.Whole => _integer,
            PreferenceType.Real => (int)_real,
            _ => int.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0,
        };

        public float AsFloat => Type switch
        {
            PreferenceType.Whole => _integer,
            PreferenceType.Real => _real,
            _ => float.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f,
        };

        public string AsString => ToString();

        public static implicit operator PreferenceValue(int value) => new(PreferenceType.Whole, value, 0f, null);

        public static implicit operator PreferenceValue(float value) => new(PreferenceType.Real, 0, value, null);

        public static implicit operator PreferenceValue(string value) => new(PreferenceType.Text, 0, 0f, value ?? string.Empty);

        public static bool operator ==(PreferenceValue left, PreferenceValue right) => left.Equals(right);

        public static bool operator !=(PreferenceValue left, PreferenceValue right) => !left.Equals(right);

        /// <summary>The value's default text form, culture-invariant.</summary>
        public override string ToString() => Type switch
        {
            PreferenceType.Whole => _integer.ToString(CultureInfo.InvariantCulture),
            PreferenceType.Real => _real.ToString(CultureInfo.InvariantCulture),
            _ => _text ?? string.Empty,
        };

        public bool Equals(PreferenceValue other) => Type == other.Type && _integer == other._integer && _real.Equals(other._real) && _text == other._text;

        public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(Type, _integer, _real, _text);
    }

    public static void SetData(IPreferenceStore store, PreferenceKey data, int value) => store.SetInt(data.Key, value);

    public static void SetData(IPreferenceStore store, PreferenceKey data, float value) => store.SetFloat(data.Key, value);

    public static void SetData(IPreferenceStore store, PreferenceKey data, string value) => store.SetString(data.Key, value);

    public static void SetData(IPreferenceStore store, string key, string value) => store.SetString(key, value);

    /// <summary>The stored value by the key's type, or the store's default (0, 0.0, empty text) when absent.</summary>
    public static PreferenceValue GetData(IPreferenceStore store, PreferenceKey data) => data.Type switch
    {
        PreferenceType.Whole => store.GetInt(data.Key),
        PreferenceType.Real => store.GetFloat(data.Key),
        PreferenceType.Text => store.GetString(data.Key),
        _ => 0,
    };

    /// <summary>The stored value by the key's type, or <paramref name="defaultValue"/> when absent.</summary>
    public static PreferenceValue GetData(IPreferenceStore store, PreferenceKey data, PreferenceValue defaultValue) => data.Type switch
    {
        PreferenceType.Whole => store.GetInt(data.Key, defaultValue.AsInt),
        PreferenceType.Real => store.GetFloat(data.Key, defaultValue.AsFloat),
        PreferenceType.Text => store.GetString(data.Key, defaultValue.AsString),
        _ => 0,
    };

    public static string GetData(IPreferenceStore store, string key) => store.GetString(key);

    public static void Delete(IPreferenceStore store, PreferenceKey data) => store.DeleteKey(data.Key);

    public static void Delete(IPreferenceStore store, string key) => store.DeleteKey(key);

    public static void DeleteAll(IPreferenceStore store) => store.DeleteAll();

    /// <summary>Asks the store to write pending changes now.</summary>
    public static void Save(IPreferenceStore store) => store.Save();

    /// <summary>"key : value" for each entry, joined by ", " (a debug listing).</summary>
    public static string Describe(IPreferenceStore store, PreferenceKey[] data)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < data.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(data[i].Key).Append(" : ").Append(GetData(store, data[i]).ToString());
        }

        return sb.ToString();
    }
}
