namespace Hopspire.Content.Sound.Synth;

/// <summary>One-pole low-pass; the high-pass is the input minus the low-pass.</summary>
internal struct OnePole
{
    private readonly float _a;
    private float _y;

    public OnePole(float cutoffHz)
    {
        _a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Dsp.SampleRate);
        _y = 0f;
    }

    public float Low(float x) => _y += _a * (x - _y);

    public float High(float x) => x - Low(x);
}

/// <summary>State-variable filter (trapezoidal form): stable at any cutoff, with low, band and high outputs.</summary>
internal struct Svf
{
    private readonly float _k;
    private readonly float _a1;
    private readonly float _a2;
    private readonly float _a3;
    private float _ic1;
    private float _ic2;

    public Svf(float cutoffHz, float q)
    {
        var g = MathF.Tan(MathF.PI * Math.Min(cutoffHz, Dsp.SampleRate * 0.49f) / Dsp.SampleRate);
        _k = 1f / q;
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
        _ic1 = _ic2 = 0f;
    }

    /// <summary>Runs one sample; returns the band-pass output, the low and high outputs through the out parameters.</summary>
    public float Process(float x, out float low, out float high)
    {
        var v3 = x - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2f * v1) - _ic1;
        _ic2 = (2f * v2) - _ic2;
        low = v2;
        high = x - (_k * v1) - v2;
        return v1;
    }

    public float Band(float x) => Process(x, out _, out _);

    public float Low(float x)
    {
        Process(x, out var low, out _);
        return low;
    }

    public float High(float x)
    {
        Process(x, out _, out var high);
        return high;
    }
}
