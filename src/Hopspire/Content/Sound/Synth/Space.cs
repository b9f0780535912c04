using System.Runtime.CompilerServices;

namespace Hopspire.Content.Sound.Synth;

/// <summary>
/// A small stereo room: parallel damped comb filters feeding series all-pass filters, with slightly different delays
/// on the two sides for width. Linear and time-invariant, so a looped piece can fold its tail back onto its start.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombDelays = [1123, 1187, 1277, 1361, 1423, 1493];
    private static readonly int[] AllpassDelays = [557, 443, 337];
    private const int Spread = 27;

    private readonly float _feedback;
    private readonly float _damping;

    /// <param name="size">0 … 1: how long the room rings.</param>
    /// <param name="damping">0 … 1: how quickly its highs fade.</param>
    public Reverb(float size, float damping)
    {
        _feedback = 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));
        this._damping = Math.Clamp(damping, 0f, 1f);
    }

    /// <summary>Adds the room's answer to <paramref name="send"/> into both sides at <paramref name="wet"/>.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> left, Span<float> right, float wet)
    {
        var room = new float[Math.Min(send.Length, Math.Min(left.Length, right.Length))];
        Side(send, room, left, wet, 0);
        Array.Clear(room);
        Side(send, room, right, wet, Spread);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Side(ReadOnlySpan<float> send, float[] room, Span<float> output, float wet, int spread)
    {
        Combs(send, room, spread);
        foreach (var delay in AllpassDelays)
        {
            Allpass(room, new float[delay + spread]);
        }

        for (var i = 0; i < room.Length; i++)
        {
            output[i] += room[i] * wet;
        }
    }

    /// <summary>The six combs side by side: their feedback loops are independent, so they run in parallel on the core.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Combs(ReadOnlySpan<float> send, float[] room, int spread)
    {
        const float inputGain = 0.12f;
        var c0 = new CombLine(CombDelays[0] + spread);
        var c1 = new CombLine(CombDelays[1] + spread);
        var c2 = new CombLine(CombDelays[2] + spread);
        var c3 = new CombLine(CombDelays[3] + spread);
        var c4 = new CombLine(CombDelays[4] + spread);
        var c5 = new CombLine(CombDelays[5] + spread);
        var keep = _damping;
        var pass = 1f - _damping;
        for (var i = 0; i < room.Length; i++)
        {
            var x = send[i] * inputGain;
            room[i] = c0.Step(x, _feedback, pass, keep) + c1.Step(x, _feedback, pass, keep) + c2.Step(x, _feedback, pass, keep)
                + c3.Step(x, _feedback, pass, keep) + c4.Step(x, _feedback, pass, keep) + c5.Step(x, _feedback, pass, keep);
        }
    }

    /// <summary>A feedback delay line whose loop is low-passed (damped).</summary>
    private struct CombLine
    {
        private readonly float[] _line;
        private int _index;
        private float _store;

        public CombLine(int delay)
        {
            _line = new float[delay];
            _index = 0;
            _store = 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Step(float x, float feedback, float pass, float keep)
        {
            var y = _line[_index];
            _store = (y * pass) + (_store * keep);
            _line[_index] = x + (_store * feedback);
            if (++_index == _line.Length)
            {
                _index = 0;
            }

            return y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Allpass(float[] room, float[] line)
    {
        var index = 0;
        for (var i = 0; i < room.Length; i++)
        {
            var x = room[i];
            var delayed = line[index];
            line[index] = x + (delayed * 0.5f);
            room[i] = delayed - x;
            if (++index == line.Length)
            {
                index = 0;
            }
        }
    }
}

/// <summary>A ping-pong echo: repeats alternate between the sides, each a little darker and quieter.</summary>
internal static class Echo
{
    /// <summary>
    /// Adds the echoes of <paramref name="send"/> (not the send itself) into the two sides, and a share of them into
    /// <paramref name="room"/> so they sit in the same space as the notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PingPong(ReadOnlySpan<float> send, Span<float> left, Span<float> right, Span<float> room, int delay, float feedback, float roomShare)
    {
        var n = Math.Min(send.Length, Math.Min(left.Length, Math.Min(right.Length, room.Length)));
        // Only the last delay's worth of each side is needed to make the next repeat.
        var historyL = new float[delay];
        var historyR = new float[delay];
        var darkL = new OnePole(3500f);
        var darkR = new OnePole(3500f);
        var index = 0;
        for (var i = delay; i < n; i++)
        {
            var l = darkL.Low(send[i - delay] + (historyR[index] * feedback));
            var r = darkR.Low(historyL[index] * feedback);
            historyL[index] = l;
            historyR[index] = r;
            if (++index == delay)
            {
                index = 0;
            }

            left[i] += l;
            right[i] += r;
            room[i] += (l + r) * roomShare;
        }
    }
}
