using Hopspire.Engine;

namespace Hopspire.Tests.Audio;

/// <summary>Level figures of a clip, over all channels.</summary>
internal static class ClipMeasure
{
    public static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static float Rms(AudioClip clip)
    {
        var sum = 0.0;
        foreach (var s in clip.Samples)
        {
            sum += s * (double)s;
        }

        return (float)Math.Sqrt(sum / clip.Samples.Length);
    }

    /// <summary>The largest mean of one channel.</summary>
    public static float DcOffset(AudioClip clip)
    {
        var worst = 0.0;
        for (var c = 0; c < clip.Channels; c++)
        {
            var sum = 0.0;
            for (var f = 0; f < clip.FrameCount; f++)
            {
                sum += clip.Samples[(f * clip.Channels) + c];
            }

            worst = Math.Max(worst, Math.Abs(sum / clip.FrameCount));
        }

        return (float)worst;
    }

    /// <summary>Largest step between the frame <paramref name="frame"/> − 1 and <paramref name="frame"/> (wrapping), over the channels.</summary>
    public static float Step(AudioClip clip, int frame)
    {
        var ch = clip.Channels;
        var prev = Wrap(frame - 1, clip.FrameCount);
        var cur = Wrap(frame, clip.FrameCount);
        var worst = 0f;
        for (var c = 0; c < ch; c++)
        {
            worst = MathF.Max(worst, MathF.Abs(clip.Samples[(cur * ch) + c] - clip.Samples[(prev * ch) + c]));
        }

        return worst;
    }

    private static int Wrap(int frame, int count) => ((frame % count) + count) % count;

    /// <summary>The largest step between neighbouring frames inside the clip (not across its ends).</summary>
    public static float LargestInnerStep(AudioClip clip)
    {
        var worst = 0f;
        for (var f = 1; f < clip.FrameCount; f++)
        {
            worst = MathF.Max(worst, Step(clip, f));
        }

        return worst;
    }
}
