namespace Hopspire.Engine;

/// <summary>What the player means, whichever key or button said it. Names are stored in the bindings: never rename one.</summary>
public enum InputAction
{
    /// <summary>Jump in a run, "Tap to play", press the focused control.</summary>
    Tap,

    /// <summary>Close a window, leave a page, pause a run.</summary>
    Back,

    /// <summary>Pause a run.</summary>
    Pause,

    Up,
    Down,
    Left,
    Right,
    Count,
}

/// <summary>A key or a gamepad button that an action is bound to.</summary>
public readonly record struct InputBinding
{
    private const string PadPrefix = "Pad";

    private InputBinding(Key key, GamepadButton button)
    {
        Key = key;
        Button = button;
    }

    /// <summary>The key, or <see cref="Key.None"/> for a gamepad button.</summary>
    public Key Key { get; }

    /// <summary>The gamepad button, or <see cref="GamepadButton.None"/> for a key.</summary>
    public GamepadButton Button { get; }

    public bool IsNone => Key == Key.None && Button == GamepadButton.None;

    public static implicit operator InputBinding(Key key) => new(key, GamepadButton.None);

    public static implicit operator InputBinding(GamepadButton button) => new(Key.None, button);

    public override string ToString() => Button != GamepadButton.None ? PadPrefix + Button : Key.ToString();

    /// <summary>Reads the form <see cref="ToString"/> writes: a key name ("Space") or "Pad" and a button name ("PadA").</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out InputBinding binding)
    {
        binding = default;
        if (text.StartsWith(PadPrefix, StringComparison.Ordinal) && TryName<GamepadButton>(text[PadPrefix.Length..], out var button))
        {
            binding = button;
            return true;
        }

        if (TryName<Key>(text, out var key))
        {
            binding = key;
            return true;
        }

        return false;
    }

    // Names only: Enum.TryParse would also take numbers and comma lists.
    private static bool TryName<T>(ReadOnlySpan<char> text, out T value) where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            var name = candidate.ToString();
            if (name is not ("None" or "Count") && text.SequenceEqual(name))
            {
                value = candidate;
                return true;
            }
        }

        value = default;
        return false;
    }
}
