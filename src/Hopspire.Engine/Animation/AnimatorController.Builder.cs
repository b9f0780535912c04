/*
 * Collects parameters, layers, states and transitions as pending records, then turns them into the
 * arrays an AnimatorController holds. The fluent calls reject duplicates and out-of-range numbers
 * at once, but keep references as plain names, so a transition may name a state or parameter that
 * is declared later. Build resolves the names to indices, parameters first and then each layer's
 * states, transitions and default, and throws on a name it can't find. The (path, property) pairs
 * of the clips are numbered in one list shared by all layers, so a property has the same index
 * wherever it is animated.
 */
using System.Collections.Generic;

namespace Hopspire.Engine;

public sealed partial class AnimatorController
{
    /// <summary>
    /// Authors a controller in code. Parameters first, then states (each layer's first state is its default unless
    /// <see cref="Default"/> says otherwise), then transitions; the When…, <see cref="ExitTime"/>,
    /// <see cref="Blend"/> and <see cref="Offset"/> calls refine the transition added last:
    /// <code>
    /// new AnimatorController.Builder("Floor")
    ///     .Trigger("IsMove")
    ///     .State("Idle")
    ///     .State("Move", moveClip)
    ///     .Transition("Idle", "Move").WhenTrigger("IsMove")
    ///     .Transition("Move", "Idle").ExitTime(1f).Blend(0.1f)
    ///     .Build();
    /// </code>
    /// A state transition needs a condition, an exit time or both; an any-state transition needs a condition.
    /// <see cref="Build"/> checks every name and throws <see cref="InvalidOperationException"/> on a mistake.
    /// </summary>
    public sealed class Builder
    {
        private readonly string _name;
        private readonly List<Parameter> _parameters = new();
        /// <summary>
        /// In declaration order, which becomes the layer index of the built controller; the last
        /// entry is the one being authored.
        /// </summary>
        private readonly List<PendingLayer> _layers = new();
        /// <summary>
        /// The transition that conditions and settings apply to. AddTransition sets it, and State
        /// and Layer clear it, so a Blend that follows a new state throws instead of changing an
        /// earlier transition.
        /// </summary>
        private PendingTransition? _last;

        public Builder(string name) => this._name = name;

        /// <summary>
        /// A parameter record has a float, an int and a bool default; each declaring method fills
        /// the one its type uses and leaves the others at zero or false. A trigger starts unset.
        /// </summary>
        public Builder Trigger(string parameter) => AddParameter(new Parameter(parameter, AnimatorParameterType.Trigger, 0f, 0, false));

        public Builder Bool(string parameter, bool value = false) => AddParameter(new Parameter(parameter, AnimatorParameterType.Bool, 0f, 0, value));

        public Builder Float(string parameter, float value = 0f) => AddParameter(new Parameter(parameter, AnimatorParameterType.Float, value, 0, false));

        public Builder Int(string parameter, int value = 0) => AddParameter(new Parameter(parameter, AnimatorParameterType.Int, 0f, value, false));

        /// <summary>Starts a further layer; it is evaluated after the ones before it and overrides what they set.</summary>
        public Builder Layer(string layerName)
        {
            _layers.Add(new PendingLayer(layerName));
            // Otherwise a condition written straight after this call would land on a transition of
            // the previous layer.
            _last = null;
            return this;
        }

        /// <summary>
        /// Adds a state to the current layer. Its playback rate is <paramref name="speed"/>, times the float
        /// parameter <paramref name="speedParameter"/> when given, times <see cref="Animator.Speed"/>.
        /// A state without a clip animates nothing and lasts one second.
        /// </summary>
        public Builder State(string stateName, AnimationClip? clip = null, float speed = 1f, string? speedParameter = null)
        {
            var layer = CurrentLayer();
            // Names need to be unique within one layer only, as each layer gets its own name
            // index; "Idle" may occur in two layers. This check also keeps that index one to one
            // with the state array.
            if (layer.States.Exists(s => s.Name == stateName))
            {
                throw new InvalidOperationException($"Controller '{_name}': layer '{layer.Name}' has two states named '{stateName}'.");
            }

            layer.States.Add(new PendingState(stateName, clip, speed, speedParameter));
            _last = null;
            return this;
        }

        /// <summary>Makes <paramref name="stateName"/> the state the current layer starts in.</summary>
        public Builder Default(string stateName)
        {
            // Kept as a name and looked up in Build, so this call may come before the State call
            // it refers to. A second call replaces the first.
            CurrentLayer().Default = stateName;
            return this;
        }

        /// <summary>
        /// Both ends must be states of the layer that is current at this call, since Build looks
        /// them up there alone; neither has to exist yet.
        /// </summary>
        public Builder Transition(string from, string to) => AddTransition(from, to, canTransitionToSelf: true);

        /// <summary>A transition that may fire from whatever state the layer is in; these are checked first.</summary>
        public Builder AnyTransition(string to, bool canTransitionToSelf = true) => AddTransition(null, to, canTransitionToSelf);

        public Builder WhenTrigger(string trigger) => AddCondition(trigger, ConditionMode.Trigger, 0f);

        /// <summary>
        /// The wanted value is encoded in the mode, so the threshold is just a filler 0.
        /// </summary>
        public Builder WhenBool(string parameter, bool value) => AddCondition(parameter, value ? ConditionMode.True : ConditionMode.False, 0f);

        /// <summary>A float or int parameter strictly above <paramref name="threshold"/>.</summary>
        public Builder WhenGreater(string parameter, float threshold) => AddCondition(parameter, ConditionMode.Greater, threshold);

        /// <summary>A float or int parameter strictly below <paramref name="threshold"/>.</summary>
        public Builder WhenLess(string parameter, float threshold) => AddCondition(parameter, ConditionMode.Less, threshold);

        /// <summary>
        /// The value is stored in the float threshold that all conditions share. Build accepts an
        /// equality test on an int parameter only and throws for a float one.
        /// </summary>
        public Builder WhenEquals(string intParameter, int value) => AddCondition(intParameter, ConditionMode.Equals, value);

        public Builder WhenNotEqual(string intParameter, int value) => AddCondition(intParameter, ConditionMode.NotEqual, value);

        /// <summary>
        /// The transition may fire only once the source reaches this normalised time (1 = the end of one pass); in a
        /// looping state the point recurs in every pass.
        /// </summary>
        public Builder ExitTime(float normalizedTime)
        {
            // The comparison is negated so that NaN, which fails every comparison, is refused as
            // well. NaN marks a transition without an exit time, so accepting it would silently
            // switch the exit time off. Values above 1, such as 2.5, pass.
            if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
            {
                throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time must be 0 or more.");
            }

            LastTransition().ExitTime = normalizedTime;
            return this;
        }

        /// <summary>Cross-fades the two states' poses over <paramref name="seconds"/> (0 = a cut).</summary>
        public Builder Blend(float seconds)
        {
            // NaN, negative and infinite lengths throw. 0 passes and is also what a transition has
            // when Blend isn't called.
            if (!(seconds >= 0f) || float.IsInfinity(seconds))
            {
                throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Blend duration must be 0 or more.");
            }

            LastTransition().Duration = seconds;
            return this;
        }

        /// <summary>The destination starts at this normalised time instead of 0.</summary>
        public Builder Offset(float normalizedTime)
        {
            // Both ends of the range are allowed. NaN fails the comparisons and infinity fails the
            // upper one, so neither needs a test of its own.
            if (!(normalizedTime >= 0f && normalizedTime <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Offset must lie in 0 … 1.");
            }

            LastTransition().Offset = normalizedTime;
            return this;
        }

        /// <summary>
        /// Reads the pending lists without changing them and creates new arrays and states on each
        /// call. The clips are not copied: the states refer to the caller's own objects, which are
        /// frozen on the way.
        /// </summary>
        public AnimatorController Build()
        {
            if (_layers.Count == 0)
            {
                throw new InvalidOperationException($"Controller '{_name}' has no states.");
            }

            var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < _parameters.Count; i++)
            {
                // AddParameter has refused duplicates, so no entry is overwritten here. The index
                // is the position in _parameters and therefore also in the array given to the
                // controller.
                parameterIndex[_parameters[i].Name] = i;
            }

            // These two grow together through all layers: the list fixes the order and the
            // dictionary finds the number of a known pair. If the first layer numbers two
            // properties 0 and 1, and the second animates the latter and a new one, the second
            // layer's curves map to 1 and 2.
            var bindingIndex = new Dictionary<BindingKey, int>();
            var bindings = new List<BindingKey>();
            var built = new Layer[_layers.Count];
            for (var l = 0; l < _layers.Count; l++)
            {
                built[l] = BuildLayer(_layers[l], parameterIndex, bindingIndex, bindings);
            }

            return new AnimatorController(_name, _parameters.ToArray(), built, bindings.ToArray());
        }

        /// <summary>
        /// Works in two passes, states and then transitions, because a transition stores the index
        /// of its destination and may point to a state declared after its source.
        /// </summary>
        private Layer BuildLayer(PendingLayer pending, Dictionary<string, int> parameterIndex, Dictionary<BindingKey, int> bindingIndex, List<BindingKey> bindings)
        {
            // Reached when Layer is followed by no State call, or when Default or a transition
            // created the layer implicitly and no state was added.
            if (pending.States.Count == 0)
            {
                throw new InvalidOperationException($"Controller '{_name}': layer '{pending.Name}' has no states.");
            }

            var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            var states = new State[pending.States.Count];
            for (var i = 0; i < states.Length; i++)
            {
                var p = pending.States[i];
                // −1 means that no parameter scales the speed.
                var speedParameter = -1;
                if (p.SpeedParameter is not null)
                {
                    speedParameter = Resolve(parameterIndex, p.SpeedParameter, $"speed of state '{p.Name}'");
                    if (_parameters[speedParameter].Type != AnimatorParameterType.Float)
                    {
                        throw new InvalidOperationException($"Controller '{_name}': speed parameter '{p.SpeedParameter}' of state '{p.Name}' is not a float.");
                    }
                }

                var curveBindings = Array.Empty<int>();
                if (p.Clip is not null)
                {
                    // Frozen before the curves are counted, because curveBindings is matched to
                    // Clip.Curves by position alone; a curve added or moved later would put the
                    // two out of step.
                    p.Clip.Freeze();
                    curveBindings = new int[p.Clip.Curves.Count];
                    for (var c = 0; c < curveBindings.Length; c++)
                    {
                        var key = new BindingKey(p.Clip.Curves[c].Path, p.Clip.Curves[c].Property);
                        if (!bindingIndex.TryGetValue(key, out var b))
                        {
                            b = bindings.Count;
                            bindings.Add(key);
                            bindingIndex[key] = b;
                        }

                        curveBindings[c] = b;
                    }
                }

                // Transitions stay empty for now and are filled in once all states of the layer
                // have an index.
                states[i] = new State { Name = p.Name, Clip = p.Clip, Speed = p.Speed, SpeedParameter = speedParameter, CurveBindings = curveBindings };
                stateIndex[p.Name] = i;
            }

            var outgoing = new List<Transition>[states.Length];
            var any = new List<Transition>();
            foreach (var t in pending.Transitions)
            {
                var label = $"transition {t.From ?? "(any state)"} -> {t.To}";
                if (!stateIndex.TryGetValue(t.To, out var destination))
                {
                    throw new InvalidOperationException($"Controller '{_name}': {label} leads to no state of layer '{pending.Name}'.");
                }

                // For an any-state transition the null test skips the lookup and source stays −1.
                // It is never used as an index then, as such a transition goes to the any list
                // below.
                var source = -1;
                if (t.From is not null && !stateIndex.TryGetValue(t.From, out source))
                {
                    throw new InvalidOperationException($"Controller '{_name}': {label} starts at no state of layer '{pending.Name}'.");
                }

                if (t.From is null && !float.IsNaN(t.ExitTime))
                {
                    throw new InvalidOperationException($"Controller '{_name}': {label} cannot have an exit time.");
                }

                // With neither a condition nor an exit time, nothing would hold the transition
                // back. A bare Transition("A", "B") throws here, while the same call followed by
                // ExitTime(1f) passes with no condition.
                if (t.Conditions.Count == 0 && (t.From is null || float.IsNaN(t.ExitTime)))
                {
                    throw new InvalidOperationException($"Controller '{_name}': {label} needs a condition{(t.From is null ? string.Empty : " or an exit time")}.");
                }

                var conditions = new Condition[t.Conditions.Count];
                for (var c = 0; c < conditions.Length; c++)
                {
                    var (parameter, mode, threshold) = t.Conditions[c];
                    // The lookup must come first: the type check needs the declared parameter, and
                    // an undeclared name throws before it.
                    var index = Resolve(parameterIndex, parameter, label);
                    CheckConditionType(_parameters[index], mode, label);
                    conditions[c] = new Condition(index, mode, threshold);
                }

                var transition = new Transition
                {
                    Destination = destination,
                    Conditions = conditions,
                    ExitTime = t.ExitTime,
                    Duration = t.Duration,
                    Offset = t.Offset,
                    CanTransitionToSelf = t.CanTransitionToSelf,
                };
                // Both kinds of list keep the order in which the transitions were declared.
                if (t.From is null)
                {
                    any.Add(transition);
                }
                else
                {
                    (outgoing[source] ??= new List<Transition>()).Add(transition);
                }
            }

            for (var i = 0; i < states.Length; i++)
            {
                // A state that nothing leaves has no list, and gets an empty array so that readers
                // need no null check.
                states[i].Transitions = outgoing[i]?.ToArray() ?? [];
            }

            // Index 0, the first state declared, stands when no default was named. A failed lookup
            // also leaves 0 in the out variable, so the throw is what tells a wrong name from the
            // first state.
            var defaultState = 0;
            if (pending.Default is not null && !stateIndex.TryGetValue(pending.Default, out defaultState))
            {
                throw new InvalidOperationException($"Controller '{_name}': default state '{pending.Default}' is not in layer '{pending.Name}'.");
            }

            return new Layer
            {
                Name = pending.Name,
                States = states,
                StateIndex = stateIndex,
                DefaultState = defaultState,
                AnyStateTransitions = any.ToArray(),
            };
        }

        private int Resolve(Dictionary<string, int> parameterIndex, string parameter, string usedBy) =>
            parameterIndex.TryGetValue(parameter, out var index)
                ? index
                : throw new InvalidOperationException($"Controller '{_name}': {usedBy} uses the undeclared parameter '{parameter}'.");

        private void CheckConditionType(Parameter parameter, ConditionMode mode, string label)
        {
            // The last arm covers Equals and NotEqual, and would also take in a mode newly added
            // to the enum until it gets its own arm. Testing a bool with WhenGreater, for
            // instance, gives false here and throws.
            var fits = mode switch
            {
                ConditionMode.Trigger => parameter.Type == AnimatorParameterType.Trigger,
                ConditionMode.True or ConditionMode.False => parameter.Type == AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => parameter.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => parameter.Type == AnimatorParameterType.Int,
            };
            if (!fits)
            {
                throw new InvalidOperationException($"Controller '{_name}': {label} tests {parameter.Type} parameter '{parameter.Name}' as {mode}.");
            }
        }

        private Builder AddParameter(Parameter parameter)
        {
            ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
            // Names are shared by all parameter types, so a trigger and a float can't both be
            // called "Run".
            if (_parameters.Exists(p => p.Name == parameter.Name))
            {
                throw new InvalidOperationException($"Controller '{_name}' declares parameter '{parameter.Name}' twice.");
            }

            _parameters.Add(parameter);
            return this;
        }

        private Builder AddTransition(string? from, string to, bool canTransitionToSelf)
        {
            // The same object is listed in the layer and kept as _last, so the refining calls that
            // follow change the listed transition in place.
            _last = new PendingTransition(from, to, canTransitionToSelf);
            CurrentLayer().Transitions.Add(_last);
            return this;
        }

        private Builder AddCondition(string parameter, ConditionMode mode, float threshold)
        {
            LastTransition().Conditions.Add((parameter, mode, threshold));
            return this;
        }

        /// <summary>
        /// Creates a layer named "Base" when State, Default or a transition comes before any Layer
        /// call. If Layer is called first, no "Base" layer is added.
        /// </summary>
        private PendingLayer CurrentLayer()
        {
            if (_layers.Count == 0)
            {
                _layers.Add(new PendingLayer("Base"));
            }

            return _layers[^1];
        }

        private PendingTransition LastTransition() =>
            _last ?? throw new InvalidOperationException($"Controller '{_name}': a transition condition or setting comes before any transition.");

        private sealed class PendingLayer(string name)
        {
            public string Name { get; } = name;

            public List<PendingState> States { get; } = new();

            public List<PendingTransition> Transitions { get; } = new();

            public string? Default { get; set; }
        }

        private sealed record PendingState(string Name, AnimationClip? Clip, float Speed, string? SpeedParameter);

        private sealed class PendingTransition(string? from, string to, bool canTransitionToSelf)
        {
            /// <summary>
            /// Null for an any-state transition.
            /// </summary>
            public string? From { get; } = from;

            public string To { get; } = to;

            public bool CanTransitionToSelf { get; } = canTransitionToSelf;

            /// <summary>
            /// Parameters are held by name here; BuildLayer replaces each with its index and checks
            /// that the mode suits its type.
            /// </summary>
            public List<(string Parameter, ConditionMode Mode, float Threshold)> Conditions { get; } = new();

            /// <summary>
            /// NaN stands for no exit time, because 0 is a valid one.
            /// </summary>
            public float ExitTime { get; set; } = float.NaN;

            public float Duration { get; set; }

            public float Offset { get; set; }
        }
    }
}
