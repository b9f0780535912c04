/*
 * Checks typed reads and writes over a preference store held in memory. Each test builds its own
 * game around a new store, so nothing saved by one test reaches another. The shared keys pair a
 * name with a value type, and that type decides whether a stored value counts as present. The
 * tests go through absent, stored, deleted and wrongly typed values, then the text listing.
 */
using Hopspire.Data;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Data;

public sealed class TypedPreferencesTests
{
    private static readonly TypedPreferences.PreferenceKey Coin = new("COIN", TypedPreferences.PreferenceType.Whole);
    private static readonly TypedPreferences.PreferenceKey Volume = new("BGM_VOLUME", TypedPreferences.PreferenceType.Real);
    private static readonly TypedPreferences.PreferenceKey Version = new("VERSION", TypedPreferences.PreferenceType.Text);

    [Fact]
    public void Absent_keys_give_the_store_default_or_the_given_one()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        Assert.Equal(0, TypedPreferences.GetData(game.Preferences, Coin).AsInt);
        Assert.Equal(150, TypedPreferences.GetData(game.Preferences, Coin, 150).AsInt);
        Assert.Equal(0.3f, TypedPreferences.GetData(game.Preferences, Volume, 0.3f).AsFloat);
        Assert.Equal("", TypedPreferences.GetData(game.Preferences, Version).AsString);

        TypedPreferences.SetData(game.Preferences, Coin, 12);
        TypedPreferences.SetData(game.Preferences, Volume, 0.3f);
        Assert.Equal(12, TypedPreferences.GetData(game.Preferences, Coin, 150).AsInt);

        TypedPreferences.DeleteAll(game.Preferences);
        Assert.Equal(150, TypedPreferences.GetData(game.Preferences, Coin, 150).AsInt);
        // The fallback of 0.6 differs from the 0.3 stored earlier, so a value that survived the
        // deletion would show up here.
        Assert.Equal(0.6f, TypedPreferences.GetData(game.Preferences, Volume, 0.6f).AsFloat);
    }

    [Fact]
    public void A_value_written_as_one_type_is_not_read_as_another()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        // Passing the bare name stores text under COIN. The typed read then treats the key as
        // absent and gives 7, not a parsed 12.
        TypedPreferences.SetData(game.Preferences, Coin.Key, "12");
        Assert.Equal(7, TypedPreferences.GetData(game.Preferences, Coin, 7).AsInt);
        Assert.Equal("12", TypedPreferences.GetData(game.Preferences, Coin.Key));
    }

    [Fact]
    public void ToString_lists_keys_and_values_joined_by_commas()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        Assert.Equal("", TypedPreferences.Describe(game.Preferences, []));
        TypedPreferences.SetData(game.Preferences, Coin, 12);
        TypedPreferences.SetData(game.Preferences, Volume, 0.3f);
        // Entries follow the order of the key list passed in, and the real number is written with
        // a point.
        Assert.Equal("COIN : 12, BGM_VOLUME : 0.3", TypedPreferences.Describe(game.Preferences, [Coin, Volume]));
    }
}
