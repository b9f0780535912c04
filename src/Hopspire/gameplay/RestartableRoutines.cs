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
