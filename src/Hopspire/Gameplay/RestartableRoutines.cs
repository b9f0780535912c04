using System.Collections;
using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>
/// A routine that runs <c>step</c> once per frame (first at its start) until the step returns false, waiting for the
/// end of each frame in between (or, without <c>endOfFrame</c>, for the next frame's routine pass). One instance is
/// restarted again and again, so restarting allocates nothing; a stopped run of it is never advanced again by the
/// scheduler.
/// </summary>
internal sealed class FrameLoop(Func<bool> step, bool endOfFrame = true) : IEnumerator<Wait>
{
    private bool _running;

    public Wait Current => endOfFrame ? Wait.EndOfFrame : Wait.NextFrame;

    object IEnumerator.Current => Current;

    /// <summary>Rewinds the routine; pass the result to <see cref="Component.StartRoutine(string, IEnumerator{Wait})"/>.</summary>
    public FrameLoop Restart()
    {
        _running = true;
        return this;
    }

    public bool MoveNext()
    {
        if (!_running)
        {
            return false;
        }

        _running = step();
        return _running;
    }

    public void Reset() => _running = false;

    public void Dispose() => _running = false;
}

/// <summary>A routine that waits some seconds of game time and then runs an action once; restartable like <see cref="FrameLoop"/>.</summary>
internal sealed class DelayedAction(Action action) : IEnumerator<Wait>
{
    private int _stage;
    private float _seconds;

    public Wait Current => Wait.Seconds(_seconds);

    object IEnumerator.Current => Current;

    public DelayedAction Restart(float delay)
    {
        _seconds = delay;
        _stage = 1;
        return this;
    }

    public bool MoveNext()
    {
        switch (_stage)
        {
            case 1:
                _stage = 2;
                return true;
            case 2:
                _stage = 0;
                action();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _stage = 0;

    public void Dispose() => _stage = 0;
}

/// <summary>
/// A routine of fixed steps, each a wait of some seconds of game time followed by an action; restartable like
/// <see cref="FrameLoop"/>. The next wait begins right after the action before it, in the same frame.
/// </summary>
internal sealed class TimedSteps(params (float Seconds, Action Act)[] steps) : IEnumerator<Wait>
{
    /// <summary>The step whose wait is under way; −1 when idle.</summary>
    private int _step = -1;
    private bool _waiting;

    public Wait Current => Wait.Seconds(steps[_step].Seconds);

    object IEnumerator.Current => Current;

    public TimedSteps Restart()
    {
        _step = 0;
        _waiting = false;
        return this;
    }

    public bool MoveNext()
    {
        if (_step < 0)
        {
            return false;
        }

        if (_waiting)
        {
            var act = steps[_step].Act;
            _step = _step + 1 < steps.Length ? _step + 1 : -1;
            act();
            if (_step < 0)
            {
                return false;
            }
        }

        _waiting = true;
        return true;
    }

    public void Reset() => _step = -1;

    public void Dispose() => _step = -1;
}
