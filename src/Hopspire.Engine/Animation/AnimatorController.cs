using System.Collections.Generic;

namespace Hopspire.Engine;

public enum AnimatorParameterType : byte
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
}

/// <summary>
/// State machines over clips with parameters, shared by every <see cref="Animator"/> that plays it (template copies
/// included); each animator keeps its own parameter values and playback. Built with <see cref="Builder"/>.
/// </summary>
public sealed partial class AnimatorController : Asset
{
    private readonly HashSet<string> _reportedNames = new(StringComparer.Ordinal);

    private AnimatorController(string name, Parameter[] parameters, Layer[] layers, BindingKey[] bindings) : base(name)
    {
        Parameters = parameters;
        Layers = layers;
        Bindings = bindings;
        for (var i = 0; i < parameters.Length; i++)
        {
            ParameterIndex[parameters[i].Name] = i;
        }
    }

    public int LayerCount => Layers.Length;

    internal Parameter[] Parameters { get; }

    internal Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    internal Layer[] Layers { get; }

    /// <summary>Every (path, property) pair the clips of all layers animate, each once.</summary>
    internal BindingKey[] Bindings { get; }

    public bool HasParameter(string name) => ParameterIndex.ContainsKey(name);

    public bool HasState(string stateName, int layer = 0) =>
        (uint)layer < (uint)Layers.Length && Layers[layer].StateIndex.ContainsKey(stateName);

    /// <summary>True the first time a name is reported, so a repeated mistake is logged once.</summary>
    /// <remarks>Locked: a controller cached by content may serve worlds on several threads.</remarks>
    internal bool FirstReport(string name)
    {
        lock (_reportedNames)
        {
            return _reportedNames.Add(name);
        }
    }

    internal readonly record struct Parameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

    internal readonly record struct BindingKey(string Path, string Property);

    internal enum ConditionMode : byte
    {
        Trigger,
        True,
        False,
        Greater,
        Less,
        Equals,
        NotEqual,
    }

    internal readonly record struct Condition(int Parameter, ConditionMode Mode, float Threshold);

    internal sealed class Transition
    {
        public required int Destination { get; init; }

        public required Condition[] Conditions { get; init; }

        /// <summary>Normalised time of the source at which the transition may fire; NaN = any time.</summary>
        public float ExitTime { get; init; } = float.NaN;

        public bool HasExitTime => !float.IsNaN(ExitTime);

        /// <summary>Cross-fade length in seconds.</summary>
        public float Duration { get; init; }

        /// <summary>Normalised time at which the destination starts.</summary>
        public float Offset { get; init; }

        public bool CanTransitionToSelf { get; init; } = true;
    }

    internal sealed class State
    {
        public required string Name { get; init; }

        public AnimationClip? Clip { get; init; }

        public float Speed { get; init; } = 1f;

        /// <summary>Float parameter multiplying <see cref="Speed"/>, or −1.</summary>
        public int SpeedParameter { get; init; } = -1;

        public Transition[] Transitions { get; set; } = [];

        /// <summary>Binding index of each curve of <see cref="Clip"/>.</summary>
        public int[] CurveBindings { get; set; } = [];

        /// <summary>Seconds of one pass; a state without a clip lasts one second, like an empty clip.</summary>
        public float Length => Clip?.Length ?? 1f;

        public bool Loop => Clip?.Loop ?? false;
    }

    internal sealed class Layer
    {
        public required string Name { get; init; }

        public required State[] States { get; init; }

        public required Dictionary<string, int> StateIndex { get; init; }

        public required int DefaultState { get; init; }

        public required Transition[] AnyStateTransitions { get; init; }
    }
}
