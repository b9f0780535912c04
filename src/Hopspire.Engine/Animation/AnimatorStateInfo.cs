namespace Hopspire.Engine;

/// <summary>A snapshot of the state a layer plays; the default value (no controller) has an empty name.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this._name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public string Name => _name ?? string.Empty;

    /// <summary>
    /// Passes played: the fraction of the first pass, 1 at its end, beyond 1 for later loops and for a non-looping
    /// state that holds its last pose.
    /// </summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip.</summary>
    public float Length { get; }

    /// <summary>The state's playback rate (its speed times its speed parameter).</summary>
    public float Speed { get; }

    public bool Loop { get; }

    public bool IsName(string stateName) => string.Equals(_name, stateName, StringComparison.Ordinal);
}
