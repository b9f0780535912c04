namespace Hopspire.Content.Sound.Synth;

/// <summary>One-pole low-pass; the high-pass is the input minus the low-pass.</summary>
internal struct OnePole
{
    private readonly float a;
    private float y;

    public OnePole(float cutoffHz)
    {
        a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Dsp.SampleRate);
        y = 0f;
    }

    public float Low(float x) => y += a * (x - y);

    public float High(float x) => x - Low(x);
}

/// <summary>State-variable filter (trapezoidal form): stable at any cutoff, with low, band and high outputs.</summary>
internal struct Svf
{
    private readonly float k;
    private readonly float a1;
    private readonly float a2;
    private readonly float a3;
    private float ic1;
    private float ic2;

    public Svf(float cutoffHz, float q)
    {
        var g = MathF.Tan(MathF.PI * Math.Min(cutoffHz, Dsp.SampleRate * 0.49f) / Dsp.SampleRate);
        k = 1f / q;
        a1 = 1f / (1f + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
        ic1 = ic2 = 0f;
    }

    /// <summary>Runs one sample; returns the band-pass output, the low and high outputs through the out parameters.</summary>
    public float Process(float x, out float low, out float high)
    {
        var v3 = x - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
        low = v2;
        high = x - (k * v1) - v2;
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
