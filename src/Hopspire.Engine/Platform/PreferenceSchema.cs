using System.Collections.Generic;
using System.Globalization;

namespace Hopspire.Engine.Platform;

/// <summary>The kind, range and default of one preference key.</summary>
public sealed class PreferenceRule
{
    private readonly int _intMin;
    private readonly int _intMax;
    private readonly float _floatMin;
    private readonly float _floatMax;
    private readonly int _maxLength;

    private PreferenceRule(string key, PreferenceValue defaultValue, int intMin, int intMax, float floatMin, float floatMax, int maxLength)
    {
        Key = key;
        Default = defaultValue;
        this._intMin = intMin;
        this._intMax = intMax;
        this._floatMin = floatMin;
        this._floatMax = floatMax;
        this._maxLength = maxLength;
        if (Problem(defaultValue) is { } problem)
        {
            throw new ArgumentException($"The default of {key} is not valid: {problem}.", nameof(defaultValue));
        }
    }

    public string Key { get; }

    public PreferenceKind Kind => Default.Kind;

    public PreferenceValue Default { get; }

    internal static PreferenceRule Int(string key, int min, int max, int defaultValue) => new(key, PreferenceValue.Of(defaultValue), min, max, 0f, 0f, 0);

    internal static PreferenceRule Float(string key, float min, float max, float defaultValue)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            throw new ArgumentException($"The range of {key} must be finite.");
        }

        return new(key, PreferenceValue.Of(defaultValue), 0, 0, min, max, 0);
    }

    internal static PreferenceRule String(string key, int maxLength, string defaultValue) => new(key, PreferenceValue.Of(defaultValue), 0, 0, 0f, 0f, maxLength);

    /// <summary>What the key takes, as a phrase: "a whole number from 0 to 10000".</summary>
    public string Expected => Kind switch
    {
        PreferenceKind.Int => $"a whole number from {_intMin.ToString(CultureInfo.InvariantCulture)} to {_intMax.ToString(CultureInfo.InvariantCulture)}",
        PreferenceKind.Float => $"a number from {_floatMin.ToString(CultureInfo.InvariantCulture)} to {_floatMax.ToString(CultureInfo.InvariantCulture)}",
        _ => $"a text of at most {_maxLength.ToString(CultureInfo.InvariantCulture)} characters",
    };

    /// <summary>Null when <paramref name="value"/> is valid for this key, else why not.</summary>
    public string? Problem(PreferenceValue value)
    {
        if (value.Kind != Kind)
        {
            return $"{Key} holds {KindName(value.Kind)} ({Describe(value)}) where {Expected} belongs";
        }

        var valid = Kind switch
        {
            PreferenceKind.Int => value.Int >= _intMin && value.Int <= _intMax,
            PreferenceKind.Float => float.IsFinite(value.Float) && value.Float >= _floatMin && value.Float <= _floatMax,
            _ => value.String is { } s && s.Length <= _maxLength,
        };
        return valid ? null : $"{Key} = {Describe(value)} is not {Expected}";
    }

    /// <summary>A value as a log line shows it: 150, 0.3, NaN, "text" (long texts shortened).</summary>
    public static string Describe(PreferenceValue value) => value.Kind switch
    {
        PreferenceKind.Int => value.Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => value.Float.ToString(CultureInfo.InvariantCulture),
        _ => "\"" + (value.String is { Length: > 40 } s ? s[..40] + "…" : value.String) + "\"",
    };

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a whole number",
        PreferenceKind.Float => "a number with a fraction",
        _ => "a text",
    };
}

/// <summary>
/// The preference keys a game knows, each with its kind, range and default. A stored value of a known key that is of
/// another kind or out of range is replaced by its default when the store loads; keys the schema does not name are
/// kept as they are (a newer version may have written them).
/// </summary>
public sealed class PreferenceSchema
{
    private readonly Dictionary<string, PreferenceRule> _rules = new(StringComparer.Ordinal);

    public IReadOnlyCollection<PreferenceRule> Rules => _rules.Values;

    public PreferenceSchema Int(string key, int min, int max, int defaultValue) => Add(PreferenceRule.Int(key, min, max, defaultValue));

    /// <summary>A float key: finite (never NaN or infinite) and within <paramref name="min"/> to <paramref name="max"/>.</summary>
    public PreferenceSchema Float(string key, float min, float max, float defaultValue) => Add(PreferenceRule.Float(key, min, max, defaultValue));

    public PreferenceSchema String(string key, int maxLength, string defaultValue) => Add(PreferenceRule.String(key, maxLength, defaultValue));

    public PreferenceRule? Find(string key) => _rules.GetValueOrDefault(key);

    /// <summary>Null when <paramref name="value"/> is valid for <paramref name="key"/> (always for keys not in the schema), else why not.</summary>
    public string? Problem(string key, PreferenceValue value) => _rules.TryGetValue(key, out var rule) ? rule.Problem(value) : null;

    /// <summary>Every stored value of a known key that is of the wrong kind or out of range, one line each.</summary>
    public IReadOnlyList<string> Check(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var problems = new List<string>();
        foreach (var (key, value) in values)
        {
            if (Problem(key, value) is { } problem)
            {
                problems.Add(problem);
            }
        }

        return problems;
    }

    private PreferenceSchema Add(PreferenceRule rule)
    {
        if (!_rules.TryAdd(rule.Key, rule))
        {
            throw new ArgumentException($"The key {rule.Key} is already in the schema.", nameof(rule));
        }

        return this;
    }
}
