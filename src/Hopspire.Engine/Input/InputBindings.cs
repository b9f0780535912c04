using System.Text;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

public enum BindingProblem
{
    None,

    /// <summary>No key or button was given.</summary>
    Empty,

    /// <summary>The key is kept by the host (F11 switches fullscreen).</summary>
    Reserved,

    /// <summary>Another action already has the key or button.</summary>
    TakenByOtherAction,

    /// <summary>The action has <see cref="InputBindings.MaxPerAction"/> bindings already.</summary>
    TooMany,

    /// <summary>Removing it would leave the action with nothing.</summary>
    LastBinding,

    /// <summary>The action does not have that binding.</summary>
    NotBound,
}

/// <summary>Why a binding change was refused; <see cref="Message"/> is for logs, the game words it for players by <see cref="Problem"/>.</summary>
public readonly record struct BindingRefusal(BindingProblem Problem, InputAction Action, InputBinding Binding, InputAction OtherAction)
{
    public string Message => Problem switch
    {
        BindingProblem.Empty => $"{Action} needs a key or a button.",
        BindingProblem.Reserved => $"{Binding} is kept for fullscreen and cannot be bound.",
        BindingProblem.TakenByOtherAction => $"{Binding} is already bound to {OtherAction}.",
        BindingProblem.TooMany => $"{Action} has {InputBindings.MaxPerAction} bindings already.",
        BindingProblem.LastBinding => $"{Action} needs at least one binding.",
        BindingProblem.NotBound => $"{Binding} is not bound to {Action}.",
        _ => "",
    };
}

/// <summary>
/// Which keys and gamepad buttons each action answers to. A key or button belongs to one action at most, and every
/// action keeps at least one. Stored in the preferences under <see cref="PreferenceKey"/> as one line:
/// <c>Tap=Space+Enter+PadA;Back=Escape+PadB+PadBack;…</c>.
/// </summary>
public sealed class InputBindings
{
    public const string PreferenceKey = "INPUT_BINDINGS";

    public const int MaxPerAction = 4;

    private const int ActionCount = (int)InputAction.Count;
    private const int MaxStoredLength = 1024;

    private static readonly InputBinding[][] Defaults =
    [
        [Key.Space, Key.Enter, GamepadButton.A],
        [Key.Escape, GamepadButton.B, GamepadButton.Back],
        [Key.P, GamepadButton.Start],
        [Key.Up, GamepadButton.DPadUp, GamepadButton.StickUp],
        [Key.Down, GamepadButton.DPadDown, GamepadButton.StickDown],
        [Key.Left, GamepadButton.DPadLeft, GamepadButton.StickLeft],
        [Key.Right, GamepadButton.DPadRight, GamepadButton.StickRight],
    ];

    private readonly InputBinding[] _table = new InputBinding[ActionCount * MaxPerAction];
    private readonly int[] _counts = new int[ActionCount];

    public InputBindings() => RestoreDefaults();

    /// <summary>Bumped by every change, so a screen that shows the bindings knows to refresh.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<InputBinding> For(InputAction action) => _table.AsSpan((int)action * MaxPerAction, _counts[(int)action]);

    /// <summary>The action <paramref name="binding"/> is bound to, if any.</summary>
    public InputAction? ActionOf(InputBinding binding)
    {
        for (var a = 0; a < ActionCount; a++)
        {
            if (For((InputAction)a).Contains(binding))
            {
                return (InputAction)a;
            }
        }

        return null;
    }

    public static ReadOnlySpan<InputBinding> DefaultsFor(InputAction action) => Defaults[(int)action];

    public void RestoreDefaults()
    {
        Array.Clear(_counts);
        for (var a = 0; a < ActionCount; a++)
        {
            foreach (var b in Defaults[a])
            {
                Put((InputAction)a, b);
            }
        }

        Version++;
    }

    /// <summary>Adds <paramref name="binding"/> to <paramref name="action"/>; a binding it has already is no change.</summary>
    public bool TryAdd(InputAction action, InputBinding binding, out BindingRefusal refusal)
    {
        if (!CanTake(action, binding, out refusal))
        {
            return false;
        }

        if (For(action).Contains(binding))
        {
            return true;
        }

        if (_counts[(int)action] == MaxPerAction)
        {
            refusal = new BindingRefusal(BindingProblem.TooMany, action, binding, action);
            return false;
        }

        Put(action, binding);
        Version++;
        return true;
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of <paramref name="current"/> (how a settings screen rebinds a slot).</summary>
    public bool TryReplace(InputAction action, InputBinding current, InputBinding replacement, out BindingRefusal refusal)
    {
        var slot = For(action).IndexOf(current);
        if (slot < 0)
        {
            refusal = new BindingRefusal(BindingProblem.NotBound, action, current, action);
            return false;
        }

        if (!CanTake(action, replacement, out refusal))
        {
            return false;
        }

        var others = For(action).IndexOf(replacement);
        if (others >= 0 && others != slot)
        {
            RemoveAt(action, slot);
        }
        else
        {
            _table[((int)action * MaxPerAction) + slot] = replacement;
        }

        Version++;
        return true;
    }

    public bool TryRemove(InputAction action, InputBinding binding, out BindingRefusal refusal)
    {
        var slot = For(action).IndexOf(binding);
        if (slot < 0)
        {
            refusal = new BindingRefusal(BindingProblem.NotBound, action, binding, action);
            return false;
        }

        if (_counts[(int)action] == 1)
        {
            refusal = new BindingRefusal(BindingProblem.LastBinding, action, binding, action);
            return false;
        }

        RemoveAt(action, slot);
        refusal = default;
        Version++;
        return true;
    }

    /// <summary>The stored form, one line.</summary>
    public string Format()
    {
        var text = new StringBuilder(160);
        for (var a = 0; a < ActionCount; a++)
        {
            if (a > 0)
            {
                text.Append(';');
            }

            text.Append((InputAction)a).Append('=');
            var list = For((InputAction)a);
            for (var i = 0; i < list.Length; i++)
            {
                if (i > 0)
                {
                    text.Append('+');
                }

                text.Append(list[i]);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads <see cref="Format"/>'s line. Anything unknown, an action named twice, a conflict or an empty list makes the
    /// whole line unreadable.
    /// An action the line does not name (one added after it was stored) gets its defaults, less any already taken.
    /// </summary>
    public static bool TryParse(string text, out InputBindings bindings, out string problem)
    {
        bindings = new InputBindings();
        Array.Clear(bindings._counts);
        problem = "";
        if (text.Length == 0 || text.Length > MaxStoredLength)
        {
            problem = text.Length == 0 ? "it is empty" : $"it is longer than {MaxStoredLength} characters";
            return false;
        }

        Span<bool> named = stackalloc bool[ActionCount];
        foreach (var part in text.Split(';'))
        {
            var equals = part.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0 || !Enum.TryParse<InputAction>(part.AsSpan(0, equals), out var action) || !Enum.IsDefined(action)
                || action == InputAction.Count || !part.AsSpan(0, equals).SequenceEqual(action.ToString()))
            {
                problem = $"\"{part}\" names no action";
                return false;
            }

            if (named[(int)action])
            {
                problem = $"{action} is given twice";
                return false;
            }

            named[(int)action] = true;
            foreach (var name in part[(equals + 1)..].Split('+'))
            {
                if (!InputBinding.TryParse(name, out var binding))
                {
                    problem = $"\"{name}\" is no key or button";
                    return false;
                }

                if (!bindings.TryAdd(action, binding, out var refusal))
                {
                    problem = refusal.Message;
                    return false;
                }
            }
        }

        for (var a = 0; a < ActionCount; a++)
        {
            if (named[a])
            {
                continue;
            }

            foreach (var b in Defaults[a])
            {
                if (bindings.ActionOf(b) is null)
                {
                    bindings.Put((InputAction)a, b);
                }
            }

            if (bindings._counts[a] == 0)
            {
                problem = $"every default of {(InputAction)a} is taken";
                return false;
            }
        }

        return true;
    }

    /// <summary>The stored bindings, or the defaults (with one log line) when what is stored cannot be read.</summary>
    public static InputBindings Load(IPreferenceStore preferences, ILogger log)
    {
        if (!preferences.HasKey(PreferenceKey))
        {
            return new InputBindings();
        }

        var stored = preferences.GetString(PreferenceKey);
        if (TryParse(stored, out var bindings, out var problem))
        {
            return bindings;
        }

        log.LogWarning("The stored input bindings cannot be read ({Problem}); the default bindings are used.", problem);
        return new InputBindings();
    }

    public void Save(IPreferenceStore preferences) => preferences.SetString(PreferenceKey, Format());

    private bool CanTake(InputAction action, InputBinding binding, out BindingRefusal refusal)
    {
        refusal = default;
        if (binding.IsNone)
        {
            refusal = new BindingRefusal(BindingProblem.Empty, action, binding, action);
        }
        else if (binding.Key == Key.F11)
        {
            refusal = new BindingRefusal(BindingProblem.Reserved, action, binding, action);
        }
        else if (ActionOf(binding) is { } other && other != action)
        {
            refusal = new BindingRefusal(BindingProblem.TakenByOtherAction, action, binding, other);
        }

        return refusal.Problem == BindingProblem.None;
    }

    private void Put(InputAction action, InputBinding binding) => _table[((int)action * MaxPerAction) + _counts[(int)action]++] = binding;

    private void RemoveAt(InputAction action, int slot)
    {
        var start = (int)action * MaxPerAction;
        var count = _counts[(int)action];
        Array.Copy(_table, start + slot + 1, _table, start + slot, count - slot - 1);
        _counts[(int)action] = count - 1;
    }
}
