/*
 * Runs component coroutines as iterators that yield a Wait saying when to resume. Start runs a
 * body at once up to its first unmet wait; Tick and TickEndOfFrame then sweep the active list,
 * test each wait with IsReady and resume ready routines through Advance. Stopping only sets a flag
 * that Advance and the passes check, and Compact removes flagged records at the end of a pass.
 * That delay keeps list positions valid while routine steps start or stop others.
 */
using System.Collections.Generic;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

/// <summary>What a routine waits for before its next step. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte
    {
        /// <summary>
        /// Must stay the zero value: Wait.NextFrame returns default, so an uninitialized Wait also
        /// means next frame.
        /// </summary>
        NextFrame,
        Seconds,
        SecondsRealtime,
        EndOfFrame,
        Until,
        While,
        Routine,
        Operation,
    }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Func<bool>? condition;
    internal readonly IEnumerator<Wait>? routine;
    internal readonly AsyncOperation? operation;

    private Wait(Kind kind, float seconds = 0, Func<bool>? condition = null, IEnumerator<Wait>? routine = null, AsyncOperation? operation = null)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
        this.routine = routine;
        this.operation = operation;
    }

    /// <summary>Resume in the next frame's routine pass.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after the frame has been rendered.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Resume once this much game time has passed (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resume once this much unscaled time has passed.</summary>
    public static Wait SecondsRealtime(float seconds) => new(Kind.SecondsRealtime, seconds);

    /// <summary>Resume in the first frame in which the condition holds (checked every frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>
    /// Resume in the first pass in which the condition is false, or without waiting if it is
    /// already false when yielded.
    /// </summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, condition: condition);

    /// <summary>Run a nested routine to its end, then resume.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(Kind.Routine, routine: routine);

    /// <summary>
    /// Resume in the first pass that finds the operation done. Unlike Until and While, this is not
    /// tested on the yield, so even a finished operation waits for a pass.
    /// </summary>
    public static Wait For(AsyncOperation operation) => new(Kind.Operation, operation: operation);
}

/// <summary>Runs the routines of all components; routine records are pooled.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Pooled state of one started routine. Owner is non-null while the record is in the active
    /// list; Compact clears it on the way to the pool.
    /// </summary>
    private sealed class Routine
    {
        public Component Owner = null!;
        public string Name = string.Empty;
        /// <summary>
        /// The body at the bottom and nested routines above it; only the last entry is stepped.
        /// </summary>
        public readonly List<IEnumerator<Wait>> Stack = new(2);
        public Wait.Kind WaitKind;
        /// <summary>
        /// Scaled or unscaled time, depending on WaitKind; meaningful only for the two timed waits.
        /// </summary>
        public double ResumeAt;
        public Func<bool>? Condition;
        public AsyncOperation? Operation;
        public bool Stopped;
        public bool Running;
        /// <summary>
        /// Frame of the latest step that ended in a wait, not just of the start, since Advance
        /// rewrites it.
        /// </summary>
        public int StartFrame;
    }

    private readonly World _world;
    private readonly List<Routine> _active = new(64);
    private readonly Stack<Routine> _pool = new();

    internal RoutineScheduler(World world) => this._world = world;

    /// <summary>
    /// Includes stopped routines until the next pass compacts the list.
    /// </summary>
    public int ActiveCount => _active.Count;

    /// <summary>
    /// Runs the first step before returning. A routine of the same name is not replaced: both run,
    /// and Stop ends both.
    /// </summary>
    internal void Start(Component owner, string name, IEnumerator<Wait> body)
    {
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.LogWarning($"Routine \"{name}\" not started: {owner.GameObject.Name} is inactive.");
            return;
        }

        // A reused record still holds its old WaitKind and ResumeAt; Advance sets what the new
        // wait needs before a pass reads it.
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Owner = owner;
        r.Name = name;
        r.Stopped = false;
        r.Running = false;
        r.Stack.Clear();
        r.Stack.Add(body);
        r.StartFrame = _world.Time.FrameCount;
        _active.Add(r);
        Advance(r);
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in _active)
        {
            if (r.Owner == owner && !r.Stopped && r.Name == name)
            {
                r.Stopped = true;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _active)
        {
            if (r.Owner == owner)
            {
                r.Stopped = true;
            }
        }
    }

    /// <summary>
    /// Matches owners on this very object; routines owned by its children keep running.
    /// </summary>
    internal void StopAllOf(GameObject go)
    {
        foreach (var r in _active)
        {
            if (r.Owner.GameObject == go)
            {
                r.Stopped = true;
            }
        }
    }

    /// <summary>
    /// False as soon as the routine is stopped, even though its record stays listed until the next
    /// pass.
    /// </summary>
    internal bool IsRunning(Component owner, string name)
    {
        foreach (var r in _active)
        {
            if (r.Owner == owner && !r.Stopped && r.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The routine pass after the per-frame hooks: everything but end-of-frame waits.</summary>
    internal void Tick() => Pass(endOfFrame: false);

    internal void TickEndOfFrame() => Pass(endOfFrame: true);

    private void Pass(bool endOfFrame)
    {
        // The count is fixed up front, so routines started by a step in this pass are not visited
        // until a later one.
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Stopped || r.Running)
            {
                continue;
            }

            // Each pass handles only its own group: end-of-frame waits in one, every other kind in
            // the other.
            if ((r.WaitKind == Wait.Kind.EndOfFrame) != endOfFrame)
            {
                continue;
            }

            if (!endOfFrame && r.StartFrame == _world.Time.FrameCount && r.WaitKind == Wait.Kind.NextFrame)
            {
                // Started during this frame's hooks: its first step already ran.
                continue;
            }

            if (IsReady(r))
            {
                Advance(r);
            }
        }

        Compact();
    }

    private bool IsReady(Routine r)
    {
        switch (r.WaitKind)
        {
            case Wait.Kind.NextFrame:
            case Wait.Kind.EndOfFrame:
                return true;
            case Wait.Kind.Seconds:
                // The tolerance absorbs rounding: a ResumeAt of 2.00000005 counts as reached at
                // time 2.0 rather than costing another frame.
                return _world.Time.TimeAsDouble >= r.ResumeAt - 1e-7;
            case Wait.Kind.SecondsRealtime:
                return _world.Time.UnscaledTime >= r.ResumeAt - 1e-7;
            case Wait.Kind.Until:
                return SafeCondition(r) == true;
            case Wait.Kind.While:
                return SafeCondition(r) == false;
            case Wait.Kind.Operation:
                return r.Operation?.IsDone ?? true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Null means the condition threw and the routine is now stopped. It equals neither true nor
    /// false, so neither Until nor While resumes. A missing condition counts as true.
    /// </summary>
    private bool? SafeCondition(Routine r)
    {
        try
        {
            return r.Condition?.Invoke() ?? true;
        }
        catch (Exception ex)
        {
            _world.ReportException(ex, r.Owner);
            r.Stopped = true;
            return null;
        }
    }

    /// <summary>Runs the routine until it waits for something that does not hold yet, or ends.</summary>
    private void Advance(Routine r)
    {
        r.Running = true;
        try
        {
            while (!r.Stopped && r.Stack.Count > 0)
            {
                var top = r.Stack[^1];
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception ex)
                {
                    _world.ReportException(ex, r.Owner);
                    r.Stopped = true;
                    break;
                }

                // The step may have stopped its own routine; what it yielded is then ignored.
                if (r.Stopped)
                {
                    break;
                }

                if (!moved)
                {
                    // A finished nested routine hands over to its parent in the same frame; when
                    // the body itself ends, the empty stack ends the loop.
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    continue;
                }

                var w = top.Current;
                r.Condition = w.condition;
                r.Operation = w.operation;
                r.WaitKind = w.kind;
                switch (w.kind)
                {
                    case Wait.Kind.Routine:
                        if (w.routine is not null)
                        {
                            // The loop continues, so the nested routine takes its first step
                            // immediately.
                            r.Stack.Add(w.routine);
                        }

                        continue;
                    case Wait.Kind.Seconds:
                        r.ResumeAt = _world.Time.TimeAsDouble + w.seconds;
                        break;
                    case Wait.Kind.SecondsRealtime:
                        r.ResumeAt = _world.Time.UnscaledTime + w.seconds;
                        break;
                    case Wait.Kind.Until:
                    case Wait.Kind.While:
                        // A condition that already holds lets the routine go on without losing a
                        // frame.
                        if (IsReady(r))
                        {
                            continue;
                        }

                        break;
                }

                r.StartFrame = _world.Time.FrameCount;
                return;
            }

            // Reached when the body ended, failed or was stopped, but not on a wait, which returns
            // above; the flag lets Compact recycle the record.
            r.Stopped = true;
        }
        finally
        {
            r.Running = false;
        }
    }

    /// <summary>
    /// Shifts live records down in their original order: with B stopped, A, B, C becomes A, C and
    /// the list shrinks from 3 to 2. References are cleared so the pool does not keep owners or
    /// iterators alive.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (r.Stopped)
            {
                r.Stack.Clear();
                r.Owner = null!;
                r.Condition = null;
                r.Operation = null;
                _pool.Push(r);
                continue;
            }

            _active[write++] = r;
        }

        if (write < _active.Count)
        {
            _active.RemoveRange(write, _active.Count - write);
        }
    }
}
