using System.Collections.Generic;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's hierarchy, once per frame after the routines.
/// <list type="bullet">
/// <item>Activating the object (the first time, or again after it was inactive) resets the animator: parameters
/// take their defaults, every layer enters its default state and the properties it drives return to the values they
/// had when it first bound. Set parameters after activating.</item>
/// <item>Turning <see cref="Component.Enabled"/> off pauses: pose, time and parameters are held.</item>
/// <item>Per frame a layer first advances its state (and the state it fades into), firing the events passed, then
/// takes the first transition whose conditions hold: any-state transitions first, then the state's own, in the
/// order they were added. A transition reached by exit time carries the time beyond that point into the next state,
/// so chains keep exact time even with long frames. No transition starts while a layer cross-fades.</item>
/// <item>During a cross-fade the current state is still the source; <see cref="GetNextStateInfo"/> gives the
/// destination.</item>
/// </list>
/// </summary>
public sealed class Animator : Component, IAnimationStep
{
    /// <summary>A layer follows at most this many transitions in one frame, so a cycle of instant transitions cannot hang it.</summary>
    internal const int MaxTransitionsPerFrame = 8;

    /// <summary>Tolerance in seconds when a time is compared with an event or exit point, so sums of frame times land on authored times.</summary>
    private const double TimeEpsilon = 1e-6;

    private AnimatorController? _controller;
    private ParameterValue[] _parameters = [];
    private Layer[] _layers = [];
    private AnimatorPose? _pose;
    private bool _resetOnAttach = true;
    private bool _defaultsPending;
    private bool _reportedNoController;
    private List<int>? _reportedEvents;

    /// <summary>Bumped whenever playback jumps (play, cross-fade, transition, reset), so an event that moves it stops the pass.</summary>
    private int _version;

    internal int animationSlot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            _controller = value;
            _pose = null;
            _defaultsPending = false;
            Allocate();
            ResetPlayback();
        }
    }

    /// <summary>Playback rate of every layer and fade (0 freezes, 2 doubles).</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Length;

    // Parameters --------------------------------------------------------------------------------------

    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger, out var i))
        {
            _parameters[i].Bool = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger, out var i))
        {
            _parameters[i].Bool = false;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool, out var i))
        {
            _parameters[i].Bool = value;
        }
    }

    /// <summary>A bool's value, or whether a trigger is still set.</summary>
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool, out var i) && _parameters[i].Bool;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float, out var i))
        {
            _parameters[i].Float = value;
        }
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float, out var i) ? _parameters[i].Float : 0f;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int, out var i))
        {
            _parameters[i].Int = value;
        }
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int, out var i) ? _parameters[i].Int : 0;

    // Playback ----------------------------------------------------------------------------------------

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/>, ending any cross-fade.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out var state))
        {
            return;
        }

        var l = _layers[layer];
        l.Current = Playhead.Enter(state, normalizedTime * _controller!.Layers[layer].States[state].Length);
        l.Fading = false;
        _version++;
    }

    /// <summary>
    /// Cross-fades to <paramref name="stateName"/> over <paramref name="normalizedDuration"/> of that state's length,
    /// starting it at <paramref name="normalizedTime"/>.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedTime = 0f)
    {
        if (FindState(stateName, layer, out var state))
        {
            var length = _controller!.Layers[layer].States[state].Length;
            StartFade(layer, state, normalizedDuration * length, normalizedTime);
        }
    }

    /// <summary>Cross-fades to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = 0, float normalizedTime = 0f)
    {
        if (FindState(stateName, layer, out var state))
        {
            StartFade(layer, state, seconds, normalizedTime);
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => _controller is null ? default : Info(layer, CheckLayer(layer).Current);

    /// <summary>The state a running cross-fade leads to; the default value when the layer is not fading.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (_controller is null)
        {
            return default;
        }

        var l = CheckLayer(layer);
        return l.Fading ? Info(layer, l.Next) : default;
    }

    public bool IsInTransition(int layer) => _controller is not null && CheckLayer(layer).Fading;

    // Frame step --------------------------------------------------------------------------------------

    /// <summary>One frame of <paramref name="deltaTime"/> game seconds.</summary>
    void IAnimationStep.Advance(float deltaTime)
    {
        var c = _controller;
        if (c is null)
        {
            return;
        }

        var p = PoseFor(c);
        if (_defaultsPending)
        {
            _defaultsPending = false;
            p.WriteDefaults();
        }

        var delta = (double)deltaTime * Speed;
        for (var l = 0; l < _layers.Length; l++)
        {
            UpdateLayer(l, delta);
            if (!enabledCalled || !ReferenceEquals(_controller, c))
            {
                return;
            }
        }

        // An event may have reset the animator by toggling its object.
        if (_defaultsPending)
        {
            _defaultsPending = false;
            p.WriteDefaults();
        }

        WritePose(c);
    }

    private void UpdateLayer(int index, double delta)
    {
        var l = _layers[index];
        var states = _controller!.Layers[index].States;
        var v = _version;
        if (!Step(ref l.Current, states, delta, v))
        {
            return;
        }

        if (l.Fading)
        {
            if (!Step(ref l.Next, states, delta, v))
            {
                return;
            }

            l.FadeElapsed += Math.Abs(delta);
            if (l.FadeElapsed < l.FadeDuration)
            {
                return;
            }

            l.CompleteFade();
        }

        var budget = Math.Abs(delta);
        for (var guard = 0; guard < MaxTransitionsPerFrame; guard++)
        {
            var transition = PickTransition(index, l, budget, out var overshoot);
            if (transition is null)
            {
                return;
            }

            StartTransition(index, transition.Destination, transition.Duration, transition.Offset);
            v = _version;
            if (overshoot > 0)
            {
                if (!Step(ref l.Next, states, delta < 0 ? -overshoot : overshoot, v))
                {
                    return;
                }

                l.FadeElapsed = overshoot;
            }

            if (l.FadeElapsed < l.FadeDuration)
            {
                return;
            }

            l.CompleteFade();
            budget = overshoot;
        }
    }

    /// <summary>Moves one playhead and fires the events it passes; false when an event moved playback or stopped the animator.</summary>
    private bool Step(ref Playhead p, AnimatorController.State[] states, double delta, int v)
    {
        var state = states[p.State];
        var step = delta * StateSpeed(state);
        p.PrevTime = p.Time;
        p.PrevInclusive = p.Fresh;
        if (step == 0)
        {
            return true;
        }

        p.Time += step;
        p.Fresh = false;
        var clip = state.Clip;
        return step < 0 || clip is null || clip.Events.Count == 0 || FireEvents(clip, p.PrevTime, p.Time, p.PrevInclusive, v);
    }

    private bool FireEvents(AnimationClip clip, double from, double to, bool inclusive, int v)
    {
        var events = clip.Events;
        if (!clip.Loop)
        {
            for (var e = 0; e < events.Count; e++)
            {
                if (Crosses(events[e].Time, from, to, inclusive) && !Fire(events[e], v))
                {
                    return false;
                }
            }

            return true;
        }

        double length = clip.Length;
        var first = Math.Max(0.0, Math.Floor(from / length) - 1.0);
        var last = Math.Floor(to / length);
        for (var k = first; k <= last; k++)
        {
            var offset = k * length;
            for (var e = 0; e < events.Count; e++)
            {
                if (Crosses(events[e].Time + offset, from, to, inclusive) && !Fire(events[e], v))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Fire(AnimationEvent e, int v)
    {
        if (!AnimationEventDispatcher.Dispatch(GameObject, e))
        {
            ReportMissingReceiver(e);
        }

        return _version == v && enabledCalled;
    }

    /// <summary>Whether <paramref name="point"/> lies in (from, to], or [from, to] for the first step of a state.</summary>
    private static bool Crosses(double point, double from, double to, bool inclusive)
    {
        var p = point - TimeEpsilon;
        return p <= to && (p > from || (inclusive && p > from - (2 * TimeEpsilon)));
    }

    private AnimatorController.Transition? PickTransition(int index, Layer l, double budget, out double overshoot)
    {
        overshoot = 0;
        var layer = _controller!.Layers[index];
        var current = l.Current.State;
        foreach (var t in layer.AnyStateTransitions)
        {
            if ((t.CanTransitionToSelf || t.Destination != current) && ConditionsHold(t))
            {
                Consume(t);
                return t;
            }
        }

        var state = layer.States[current];
        foreach (var t in state.Transitions)
        {
            var carried = 0.0;
            if (t.HasExitTime && !ExitReached(state, l.Current, t.ExitTime, out carried))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Consume(t);
                overshoot = Math.Min(carried, budget);
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether the playhead is at or past the exit point (a looping state: crossed it in its last step), and how many
    /// animator seconds ago it crossed it in that step (0 when it crossed earlier).
    /// </summary>
    private bool ExitReached(AnimatorController.State state, in Playhead p, float exitTime, out double carried)
    {
        carried = 0;
        double length = state.Length;
        var speed = Math.Abs(StateSpeed(state));
        if (!state.Loop)
        {
            var point = exitTime * length;
            if (p.Time < point - TimeEpsilon)
            {
                return false;
            }

            if (speed > 0 && Crosses(point, p.PrevTime, p.Time, p.PrevInclusive))
            {
                carried = Math.Max(0, (p.Time - point) / speed);
            }

            return true;
        }

        for (var k = Math.Max(0.0, Math.Floor((p.PrevTime / length) - exitTime)); ; k++)
        {
            var point = (exitTime + k) * length;

            // Written so that a NaN time (a NaN speed) ends the search instead of looping forever.
            if (!(point - TimeEpsilon <= p.Time))
            {
                return false;
            }

            if (Crosses(point, p.PrevTime, p.Time, p.PrevInclusive))
            {
                carried = speed > 0 ? Math.Max(0, (p.Time - point) / speed) : 0;
                return true;
            }
        }
    }

    private bool ConditionsHold(AnimatorController.Transition t)
    {
        foreach (var c in t.Conditions)
        {
            var value = _parameters[c.Parameter];
            var numeric = _controller!.Parameters[c.Parameter].Type == AnimatorParameterType.Int ? value.Int : value.Float;
            var holds = c.Mode switch
            {
                AnimatorController.ConditionMode.Trigger or AnimatorController.ConditionMode.True => value.Bool,
                AnimatorController.ConditionMode.False => !value.Bool,
                AnimatorController.ConditionMode.Greater => numeric > c.Threshold,
                AnimatorController.ConditionMode.Less => numeric < c.Threshold,
                AnimatorController.ConditionMode.Equals => value.Int == (int)c.Threshold,
                _ => value.Int != (int)c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Consume(AnimatorController.Transition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Mode == AnimatorController.ConditionMode.Trigger)
            {
                _parameters[c.Parameter].Bool = false;
            }
        }
    }

    private void StartFade(int layer, int state, float seconds, float normalizedTime)
    {
        var l = _layers[layer];
        if (l.Fading)
        {
            l.CompleteFade();
        }

        if (!(seconds > 0f))
        {
            Play(_controller!.Layers[layer].States[state].Name, layer, normalizedTime);
            return;
        }

        StartTransition(layer, state, seconds, normalizedTime);
    }

    private void StartTransition(int layer, int state, float duration, float normalizedTime)
    {
        var l = _layers[layer];
        l.Next = Playhead.Enter(state, normalizedTime * _controller!.Layers[layer].States[state].Length);
        l.Fading = true;
        l.FadeDuration = duration;
        l.FadeElapsed = 0;
        if (duration > 0f)
        {
            PoseFor(_controller).SnapshotFade(layer);
        }

        _version++;
    }

    private void WritePose(AnimatorController c)
    {
        var p = _pose!;
        p.BeginFrame();
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var states = c.Layers[i].States;
            var current = states[l.Current.State];
            if (l.Fading && l.FadeDuration > 0f)
            {
                var next = states[l.Next.State];
                var w = (float)Math.Clamp(l.FadeElapsed / l.FadeDuration, 0.0, 1.0);
                p.SampleFade(i, current, ClipTime(current, l.Current.Time), next, ClipTime(next, l.Next.Time), w);
            }
            else
            {
                p.Sample(current, ClipTime(current, l.Current.Time));
            }
        }

        p.Apply();
    }

    private static float ClipTime(AnimatorController.State state, double time)
    {
        double length = state.Length;
        if (!state.Loop)
        {
            return (float)Math.Clamp(time, 0.0, length);
        }

        var wrapped = time % length;
        return (float)(wrapped < 0 ? wrapped + length : wrapped);
    }

    private float StateSpeed(AnimatorController.State state) =>
        state.SpeedParameter < 0 ? state.Speed : state.Speed * _parameters[state.SpeedParameter].Float;

    private AnimatorStateInfo Info(int layer, in Playhead p)
    {
        var state = _controller!.Layers[layer].States[p.State];
        return new AnimatorStateInfo(state.Name, (float)(p.Time / state.Length), state.Length, StateSpeed(state), state.Loop);
    }

    // Set-up and lifecycle ------------------------------------------------------------------------------

    /// <summary>The pose, bound on first use, with the values of the properties it drives as they are now.</summary>
    private AnimatorPose PoseFor(AnimatorController c)
    {
        var p = _pose ??= new AnimatorPose(this, c);
        p.ReadDefaultsOnce();
        return p;
    }

    internal override void AttachToSystems()
    {
        World.Animation.Add(this);
        if (_resetOnAttach)
        {
            _resetOnAttach = false;
            ResetPlayback();
        }
    }

    internal override void DetachFromSystems()
    {
        World.Animation.Remove(this);

        // Leaving the hierarchy resets; turning the component off only pauses.
        if (!GameObject.ActiveInHierarchy)
        {
            _resetOnAttach = true;
        }
    }

    protected internal override void OnCopied(ICopyMap map)
    {
        animationSlot = -1;
        _pose = null;
        _defaultsPending = false;
        _resetOnAttach = true;
        _reportedNoController = false;
        _reportedEvents = null;
        Allocate();
        ResetPlayback();
    }

    /// <summary>
    /// A live copy binds, and finds the receivers of its clip events, while it is made (a load, or a pool warming
    /// up) rather than in its first frames; the defaults are still read in its first frame, as the properties stand then.
    /// </summary>
    internal override void PrepareLiveCopy()
    {
        if (_controller is { } c)
        {
            _pose ??= new AnimatorPose(this, c);
            AnimationEventDispatcher.Prepare(GameObject, c);
        }
    }

    private void Allocate()
    {
        var c = _controller;
        _parameters = c is null ? [] : new ParameterValue[c.Parameters.Length];
        _layers = new Layer[c?.LayerCount ?? 0];
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new Layer();
        }
    }

    private void ResetPlayback()
    {
        _version++;
        var c = _controller;
        if (c is null)
        {
            return;
        }

        for (var i = 0; i < _parameters.Length; i++)
        {
            var p = c.Parameters[i];
            _parameters[i] = new ParameterValue { Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.DefaultBool };
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i].Current = Playhead.Enter(c.Layers[i].DefaultState, 0);
            _layers[i].Fading = false;
        }

        _defaultsPending = _pose is { DefaultsRead: true };
    }

    private Layer CheckLayer(int layer) =>
        (uint)layer < (uint)_layers.Length
            ? _layers[layer]
            : throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller '{_controller?.Name}' has {_layers.Length} layer(s).");

    private bool FindState(string stateName, int layer, out int state)
    {
        state = -1;
        if (_controller is null)
        {
            ReportNoController();
            return false;
        }

        CheckLayer(layer);
        if (_controller.Layers[layer].StateIndex.TryGetValue(stateName, out state))
        {
            return true;
        }

        if (_controller.FirstReport("state:" + stateName))
        {
            World.Animation.Log.LogWarning("Animator on '{Object}': controller '{Controller}' has no state '{State}' in layer {Layer}.", GameObject.Name, _controller.Name, stateName, layer);
        }

        return false;
    }

    private bool Find(string name, AnimatorParameterType type, out int index)
    {
        index = -1;
        var c = _controller;
        if (c is null)
        {
            ReportNoController();
            return false;
        }

        if (c.ParameterIndex.TryGetValue(name, out index))
        {
            var actual = c.Parameters[index].Type;
            if (actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
            {
                return true;
            }
        }

        if (c.FirstReport(name))
        {
            World.Animation.Log.LogWarning("Animator on '{Object}': controller '{Controller}' has no {Type} parameter '{Parameter}'.", GameObject.Name, c.Name, type, name);
        }

        return false;
    }

    private void ReportNoController()
    {
        if (!_reportedNoController)
        {
            _reportedNoController = true;
            World.Animation.Log.LogWarning("Animator on '{Object}' has no controller.", GameObject?.Name);
        }
    }

    private void ReportMissingReceiver(AnimationEvent e)
    {
        _reportedEvents ??= new List<int>();
        if (!_reportedEvents.Contains(e.FunctionId))
        {
            _reportedEvents.Add(e.FunctionId);
            World.Animation.Log.LogWarning("Animator on '{Object}': no component has a method '{Function}' for the clip event.", GameObject.Name, e.Function);
        }
    }

    private struct ParameterValue
    {
        public float Float;
        public int Int;
        public bool Bool;
    }

    /// <summary>Where a layer is in one state; times are state seconds and grow without bound (loops wrap when sampled).</summary>
    private struct Playhead
    {
        public int State;
        public double Time;
        public double PrevTime;

        /// <summary>Not yet stepped since it entered, so its first step includes its start time.</summary>
        public bool Fresh;

        public bool PrevInclusive;

        public static Playhead Enter(int state, double time) =>
            new() { State = state, Time = time, PrevTime = time, Fresh = true, PrevInclusive = true };
    }

    private sealed class Layer
    {
        public Playhead Current;
        public Playhead Next;
        public bool Fading;
        public double FadeDuration;
        public double FadeElapsed;

        public void CompleteFade()
        {
            Current = Next;
            Fading = false;
        }
    }
}
