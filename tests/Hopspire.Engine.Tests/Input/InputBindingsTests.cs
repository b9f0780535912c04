/*
 * Checks the table that maps actions such as Tap and Back to keys and pad buttons. Changes go
 * through TryAdd, TryReplace and TryRemove, which refuse with a reason when a rule would be
 * broken. Format and Save write the table as one line of text, and Load reads it back, returning
 * the defaults and logging a line when the text is unreadable. One test follows a stored value
 * into a world's input.
 */
using Hopspire.Engine.Platform;

namespace Hopspire.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    [Fact]
    public void Changed_bindings_are_stored_in_one_line_and_read_back_and_the_defaults_come_back_on_request()
    {
        var bindings = new InputBindings();
        Assert.True(bindings.TryReplace(InputAction.Tap, Key.Space, Key.Z, out _));
        Assert.True(bindings.TryRemove(InputAction.Tap, Key.Enter, out _));
        Assert.True(bindings.TryAdd(InputAction.Pause, GamepadButton.Y, out _));
        var store = new MemoryPreferenceStore();
        bindings.Save(store);

        // Actions are split by semicolons and their bindings by plus signs, with pad buttons
        // marked by "Pad". Z takes the place of Space at the front, Enter is gone, and the added Y
        // comes last.
        Assert.Equal("Tap=Z+PadA;Back=Escape+PadB+PadBack;Pause=P+PadStart+PadY;Up=Up+PadDPadUp+PadStickUp;"
            + "Down=Down+PadDPadDown+PadStickDown;Left=Left+PadDPadLeft+PadStickLeft;Right=Right+PadDPadRight+PadStickRight",
            store.GetString(InputBindings.PreferenceKey));
        var log = new ListLogger();
        var read = InputBindings.Load(store, log);
        Assert.Equal(bindings.Format(), read.Format());
        Assert.Empty(log.Lines);
        Assert.Equal(InputAction.Tap, read.ActionOf(Key.Z));
        Assert.Null(read.ActionOf(Key.Space));

        read.RestoreDefaults();
        Assert.Equal(new InputBindings().Format(), read.Format());
    }

    [Fact]
    public void The_world_reads_the_stored_bindings_and_its_actions_follow_them()
    {
        var platform = new HeadlessPlatformServices(Path.GetTempPath());
        // The value must be stored before the world is built, since the test does not ask the
        // world to load it later.
        platform.Preferences.SetString(InputBindings.PreferenceKey, "Tap=Z");
        using var world = new World(platform);
        world.Input.SetKey(Key.Z, true);
        world.Tick(1 / 60.0);
        Assert.True(world.Input.GetActionDown(InputAction.Tap));
        // The stored text names only Tap, so Back keeps its defaults.
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Back).ToArray(), world.Input.Bindings.For(InputAction.Back).ToArray());
    }

    /// <summary>
    /// Tuple parts are evaluated from left to right, so r is already set when it is read. In the
    /// cases with two calls, the single &amp; runs both, and r comes from the second. Tap starts
    /// with Space, Enter and PadA, so X is its fourth binding and C is refused. Pause starts with P
    /// and Start, so removing P leaves Start as the last.
    /// </summary>
    public static TheoryData<string, Func<InputBindings, (bool Done, BindingRefusal Refusal)>, BindingProblem, string> Refusals => new()
    {
        { "a key of another action", b => (b.TryAdd(InputAction.Pause, Key.Space, out var r), r), BindingProblem.TakenByOtherAction, "Space is already bound to Tap." },
        { "a pad button of another action", b => (b.TryReplace(InputAction.Tap, Key.Space, GamepadButton.B, out var r), r), BindingProblem.TakenByOtherAction, "PadB is already bound to Back." },
        { "the fullscreen key", b => (b.TryAdd(InputAction.Tap, Key.F11, out var r), r), BindingProblem.Reserved, "F11 is kept for fullscreen and cannot be bound." },
        { "nothing", b => (b.TryAdd(InputAction.Tap, Key.None, out var r), r), BindingProblem.Empty, "Tap needs a key or a button." },
        { "a fifth binding", b => (b.TryAdd(InputAction.Tap, Key.X, out _) & b.TryAdd(InputAction.Tap, Key.C, out var r), r), BindingProblem.TooMany, "Tap has 4 bindings already." },
        { "the last binding", b => (b.TryRemove(InputAction.Pause, Key.P, out _) & b.TryRemove(InputAction.Pause, GamepadButton.Start, out var r), r), BindingProblem.LastBinding, "Pause needs at least one binding." },
        { "one it does not have", b => (b.TryRemove(InputAction.Pause, Key.Q, out var r), r), BindingProblem.NotBound, "Q is not bound to Pause." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Conflicting_or_impossible_changes_are_refused_with_a_reason_and_change_nothing(
        string what, Func<InputBindings, (bool Done, BindingRefusal Refusal)> change, BindingProblem problem, string message)
    {
        var bindings = new InputBindings();
        var (done, refusal) = change(bindings);
        Assert.False(done, what);
        Assert.Equal(problem, refusal.Problem);
        Assert.Equal(message, refusal.Message);
        // Space and B are the bindings that the conflicting cases try to take, so they must still
        // belong to their first owners.
        Assert.Equal(InputAction.Tap, bindings.ActionOf(Key.Space));
        Assert.Equal(InputAction.Back, bindings.ActionOf(GamepadButton.B));
    }

    /// <summary>
    /// The values cover broken syntax, repeated actions, unknown names, numbers and comma lists in
    /// place of names, wrong letter case, the reserved F11, a key shared by two actions, and five
    /// bindings where four are allowed. The last one gives Back all three defaults of Tap, which
    /// would leave Tap with nothing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("Tap=Space;Tap=Enter")]
    [InlineData("Tap=Nope")]
    [InlineData("Tap=")]
    [InlineData("Tap=1")]
    [InlineData("Tap=Space,Enter")]
    [InlineData("tap=Space")]
    [InlineData("Count=Space")]
    [InlineData("Tap=PadCount")]
    [InlineData("Tap=F11")]
    [InlineData("Tap=Space;Back=Space")]
    [InlineData("Tap=A+B+C+D+E")]
    [InlineData("Back=Space+Enter+PadA")]
    public void A_stored_value_that_cannot_be_read_gives_the_defaults_and_one_log_line(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(InputBindings.PreferenceKey, stored);
        var log = new ListLogger();
        Assert.Equal(new InputBindings().Format(), InputBindings.Load(store, log).Format());
        Assert.Single(log.Lines);
        // Loading does not overwrite or remove the text it could not read.
        Assert.Equal(stored, store.GetString(InputBindings.PreferenceKey));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_or_too_long_is_unreadable_too_and_an_action_it_does_not_name_keeps_its_free_defaults()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(InputBindings.PreferenceKey, 3);
        var log = new ListLogger();
        Assert.Equal(new InputBindings().Format(), InputBindings.Load(store, log).Format());
        store.SetString(InputBindings.PreferenceKey, "Tap=Z;" + new string('x', 2000));
        Assert.Equal(new InputBindings().Format(), InputBindings.Load(store, log).Format());
        // One line for the integer and one for the long text.
        Assert.Equal(2, log.Lines.Count);

        Assert.True(InputBindings.TryParse("Back=Space", out var older, out _));
        // Back has taken Space, so Tap keeps only the defaults that are still free, Enter and
        // PadA. Pause loses nothing.
        Assert.Equal(new InputBinding[] { Key.Enter, GamepadButton.A }, older.For(InputAction.Tap).ToArray());
        Assert.Equal(new InputBinding[] { Key.P, GamepadButton.Start }, older.For(InputAction.Pause).ToArray());
    }
}
