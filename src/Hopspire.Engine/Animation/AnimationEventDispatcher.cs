using System.Collections.Generic;
using System.Reflection;

namespace Hopspire.Engine;

/// <summary>
/// Finds and calls the methods that clip events name. Each (component type, function) pair is looked up by
/// reflection once and kept as a typed delegate, so firing an event later costs a dictionary look-up and a call.
/// </summary>
internal static class AnimationEventDispatcher
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<string, int> FunctionIds = new(StringComparer.Ordinal);
    private static readonly List<string> FunctionNames = new();
    private static readonly Dictionary<(Type Type, int Function), Receiver?> Receivers = new();
    private static readonly Lock CacheLock = new();

    private static readonly MethodInfo ActionFactory = Helper(nameof(FromAction));
    private static readonly MethodInfo FuncFactory = Helper(nameof(FromFunc));
    private static readonly MethodInfo TextActionFactory = Helper(nameof(FromTextAction));
    private static readonly MethodInfo TextFuncFactory = Helper(nameof(FromTextFunc));

    /// <summary>A small number standing for <paramref name="function"/>, the same for every clip.</summary>
    public static int FunctionId(string function)
    {
        lock (CacheLock)
        {
            if (!FunctionIds.TryGetValue(function, out var id))
            {
                id = FunctionNames.Count;
                FunctionNames.Add(function);
                FunctionIds[function] = id;
            }

            return id;
        }
    }

    /// <summary>
    /// Calls <paramref name="e"/> on every live component of <paramref name="target"/> that has a matching method;
    /// a throwing receiver is reported and the others still run. False when no component has the method.
    /// </summary>
    public static bool Dispatch(GameObject target, AnimationEvent e)
    {
        var found = false;
        var components = target.components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var receiver = ReceiverOf(c.GetType(), e.FunctionId);
            if (receiver is null)
            {
                continue;
            }

            found = true;
            try
            {
                receiver.Invoke(c, e.Argument);
            }
            catch (Exception ex)
            {
                target.World.ReportException(ex, c);
            }
        }

        return found;
    }

    /// <summary>Looks up, ahead of the first event, the receivers on <paramref name="target"/> of every event <paramref name="controller"/> can fire.</summary>
    public static void Prepare(GameObject target, AnimatorController controller)
    {
        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                var events = state.Clip?.Events;
                for (var e = 0; e < (events?.Count ?? 0); e++)
                {
                    foreach (var c in target.components)
                    {
                        _ = ReceiverOf(c.GetType(), events![e].FunctionId);
                    }
                }
            }
        }
    }

    private static Receiver? ReceiverOf(Type type, int function)
    {
        lock (CacheLock)
        {
            if (!Receivers.TryGetValue((type, function), out var receiver))
            {
                receiver = Resolve(type, FunctionNames[function]);
                Receivers[(type, function)] = receiver;
            }

            return receiver;
        }
    }

    private static Receiver? Resolve(Type type, string function)
    {
        MethodInfo? plain = null, text = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            plain ??= Usable(t.GetMethod(function, Declared, null, Type.EmptyTypes, null));
            text ??= Usable(t.GetMethod(function, Declared, null, [typeof(string)], null));
        }

        if (plain is null && text is null)
        {
            return null;
        }

        return new Receiver(
            plain is null ? null : (Action<Component>)Make(plain, plain.ReturnType == typeof(void) ? ActionFactory : FuncFactory),
            text is null ? null : (Action<Component, string>)Make(text, text.ReturnType == typeof(void) ? TextActionFactory : TextFuncFactory));
    }

    private static MethodInfo? Usable(MethodInfo? m) => m is null || m.ContainsGenericParameters ? null : m;

    private static object Make(MethodInfo method, MethodInfo factory)
    {
        var generic = method.ReturnType == typeof(void)
            ? factory.MakeGenericMethod(method.DeclaringType!)
            : factory.MakeGenericMethod(method.DeclaringType!, method.ReturnType);
        return generic.Invoke(null, [method])!;
    }

    private static MethodInfo Helper(string name) =>
        typeof(AnimationEventDispatcher).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> FromAction<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    private static Action<Component> FromFunc<T, TResult>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, TResult>>();
        return c => call((T)(object)c);
    }

    private static Action<Component, string> FromTextAction<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, string>>();
        return (c, s) => call((T)(object)c, s);
    }

    private static Action<Component, string> FromTextFunc<T, TResult>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, string, TResult>>();
        return (c, s) => call((T)(object)c, s);
    }

    /// <summary>
    /// The methods of one name on one type: the string overload receives the event's text (empty when it has none);
    /// with both overloads present, an event with text calls the string one and an event without calls the other.
    /// </summary>
    private sealed class Receiver(Action<Component>? plain, Action<Component, string>? text)
    {
        public void Invoke(Component c, string? argument)
        {
            if (text is not null && (argument is not null || plain is null))
            {
                text(c, argument ?? string.Empty);
            }
            else
            {
                plain!(c);
            }
        }
    }
}
