using System.Collections;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// A routine that runs <c>step</c> once per frame (first at its start) until the step returns false, waiting for the
/// end of each frame in between (or, without <c>endOfFrame</c>, for the next frame's routine pass). One instance is
/// restarted again and again, so restarting allocates nothing; a stopped run of it is never advanced again by the
/// scheduler.
/// </summary>
internal sealed class FrameLoop(Func<bool> step, bool endOfFrame = true) : IEnumerator<Wait>
{
    private bool running;

    public Wait Current => endOfFrame ? Wait.EndOfFrame : Wait.NextFrame;

    object IEnumerator.Current => Current;

    /// <summary>Rewinds the routine; pass the result to <see cref="Component.StartRoutine(string, IEnumerator{Wait})"/>.</summary>
    public FrameLoop Restart()
    {
        running = true;
        return this;
    }

    public bool MoveNext()
    {
        if (!running)
        {
            return false;
        }

        running = step();
        return running;
    }

    public void Reset() => running = false;

    public void Dispose() => running = false;
}

/// <summary>A routine that waits some seconds of game time and then runs an action once; restartable like <see cref="FrameLoop"/>.</summary>
internal sealed class DelayedAction(Action action) : IEnumerator<Wait>
{
    private int stage;
    private float seconds;

    public Wait Current => Wait.Seconds(seconds);

    object IEnumerator.Current => Current;

    public DelayedAction Restart(float delay)
    {
        seconds = delay;
        stage = 1;
        return this;
    }

    public bool MoveNext()
    {
        switch (stage)
        {
            case 1:
                stage = 2;
                return true;
            case 2:
                stage = 0;
                action();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => stage = 0;

    public void Dispose() => stage = 0;
}

/// <summary>
/// A routine of fixed steps, each a wait of some seconds of game time followed by an action; restartable like
/// <see cref="FrameLoop"/>. The next wait begins right after the action before it, in the same frame.
/// </summary>
internal sealed class TimedSteps(params (float Seconds, Action Act)[] steps) : IEnumerator<Wait>
{
    /// <summary>The step whose wait is under way; −1 when idle.</summary>
    private int step = -1;
    private bool waiting;

    public Wait Current => Wait.Seconds(steps[step].Seconds);

    object IEnumerator.Current => Current;

    public TimedSteps Restart()
    {
        step = 0;
        waiting = false;
        return this;
    }

    public bool MoveNext()
    {
        if (step < 0)
        {
            return false;
        }

        if (waiting)
        {
            var act = steps[step].Act;
            step = step + 1 < steps.Length ? step + 1 : -1;
            act();
            if (step < 0)
            {
                return false;
            }
        }

        waiting = true;
        return true;
    }

    public void Reset() => step = -1;

    public void Dispose() => step = -1;
}
