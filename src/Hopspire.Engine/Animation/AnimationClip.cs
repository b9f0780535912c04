using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>Names of the properties every object can animate; other names go to <see cref="IAnimatedProperties"/>.</summary>
public static class AnimProperty
{
    public const string LocalPositionX = "localPosition.x";
    public const string LocalPositionY = "localPosition.y";
    public const string LocalPositionZ = "localPosition.z";

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="EulerAngles"/>).</summary>
    public const string LocalEulerX = "localEulerAngles.x";
    public const string LocalEulerY = "localEulerAngles.y";
    public const string LocalEulerZ = "localEulerAngles.z";

    public const string LocalScaleX = "localScale.x";
    public const string LocalScaleY = "localScale.y";
    public const string LocalScaleZ = "localScale.z";

    /// <summary>The object's own active flag: active while the value is at least 0.5.</summary>
    public const string Active = "active";

    /// <summary>Colour of the <see cref="MeshRenderer"/>'s own material.</summary>
    public const string ColorR = "material.color.r";
    public const string ColorG = "material.color.g";
    public const string ColorB = "material.color.b";
    public const string ColorA = "material.color.a";

    /// <summary>Main-texture offset of the <see cref="MeshRenderer"/>'s own material.</summary>
    public const string TextureOffsetX = "material.mainTextureOffset.x";
    public const string TextureOffsetY = "material.mainTextureOffset.y";
}

/// <summary>A key of a curve; <see cref="Ease"/> shapes the segment from this key to the next.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>Keyframes of one property of one object, addressed by a path relative to the animator's object.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    internal AnimationCurve(string path, string property, Keyframe[] keys)
    {
        Path = path;
        Property = property;
        this._keys = keys;
    }

    /// <summary>Child path from the animator's object ("" = that object, "Panel/Left" = a grandchild).</summary>
    public string Path { get; }

    public string Property { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The value at <paramref name="time"/>; the first and last keys hold before and after the curve.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        if (time <= k[0].Time)
        {
            return k[0].Value;
        }

        var last = k.Length - 1;
        if (time >= k[last].Time)
        {
            return k[last].Value;
        }

        // The last key at or before the time; keys are sorted.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = k[lo];
        var b = k[lo + 1];
        var span = b.Time - a.Time;
        var u = span > 0f ? (time - a.Time) / span : 1f;
        return a.Value + ((b.Value - a.Value) * Easing.Evaluate(a.Ease, u));
    }
}

/// <summary>
/// A call at a clip time: <see cref="Function"/> is invoked on every component of the animator's object that has an
/// instance method of that name taking no arguments or one string (which receives <see cref="Argument"/>).
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string function, string? argument)
    {
        Time = time;
        Function = function;
        Argument = argument;
        FunctionId = AnimationEventDispatcher.FunctionId(function);
    }

    public float Time { get; }

    public string Function { get; }

    public string? Argument { get; }

    internal int FunctionId { get; }
}

/// <summary>
/// Keyframed properties of an object tree over <see cref="Length"/> seconds, plus timed events. Authored in code:
/// <code>
/// new AnimationClip("open", 0.5f)
///     .Curve("Left", AnimProperty.LocalPositionX, Ease.InOut, (0f, 0f), (0.5f, -4f))
///     .Event(0.5f, "finishAnim");
/// </code>
/// A clip becomes read-only once a controller that plays it is built.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false) : base(name)
    {
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        }

        Length = length;
        Loop = loop;
    }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>Events sorted by time (ties keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal bool IsFrozen { get; private set; }

    /// <summary>Adds a curve whose segments all use <paramref name="ease"/>; keys are (time, value) pairs in time order.</summary>
    public AnimationClip Curve(string path, string property, Ease ease, params (float Time, float Value)[] keys)
    {
        var converted = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            converted[i] = new Keyframe(keys[i].Time, keys[i].Value, ease);
        }

        return Curve(path, property, converted);
    }

    /// <summary>Adds a curve with an ease per segment; keys in time order.</summary>
    public AnimationClip Curve(string path, string property, params Keyframe[] keys)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"Curve '{path}' {property} of clip '{Name}' has no keys.", nameof(keys));
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value) || (i > 0 && keys[i].Time < keys[i - 1].Time))
            {
                throw new ArgumentException($"Curve '{path}' {property} of clip '{Name}': keys must be finite and in time order.", nameof(keys));
            }
        }

        _curves.Add(new AnimationCurve(path, property, (Keyframe[])keys.Clone()));
        return this;
    }

    /// <summary>Adds an event at <paramref name="time"/> (0 … <see cref="Length"/>).</summary>
    public AnimationClip Event(float time, string function, string? argument = null)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(function);
        if (!(time >= 0f && time <= Length))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{function}' lies outside clip '{Name}' (0 … {Length}).");
        }

        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time)
        {
            at--;
        }

        _events.Insert(at, new AnimationEvent(time, function, argument));
        return this;
    }

    internal void Freeze() => IsFrozen = true;

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Clip '{Name}' is played by a built controller and can no longer change.");
        }
    }
}
