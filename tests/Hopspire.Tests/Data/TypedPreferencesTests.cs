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
        Assert.Equal(0, TypedPreferences.GetData(Coin).AsInt);
        Assert.Equal(150, TypedPreferences.GetData(Coin, 150).AsInt);
        Assert.Equal(0.3f, TypedPreferences.GetData(Volume, 0.3f).AsFloat);
        Assert.Equal("", TypedPreferences.GetData(Version).AsString);

        TypedPreferences.SetData(Coin, 12);
        TypedPreferences.SetData(Volume, 0.3f);
        Assert.Equal(12, TypedPreferences.GetData(Coin, 150).AsInt);

        TypedPreferences.DeleteAll();
        Assert.Equal(150, TypedPreferences.GetData(Coin, 150).AsInt);
        Assert.Equal(0.6f, TypedPreferences.GetData(Volume, 0.6f).AsFloat);
    }

    [Fact]
    public void A_value_written_as_one_type_is_not_read_as_another()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        TypedPreferences.SetData(Coin.Key, "12");
        Assert.Equal(7, TypedPreferences.GetData(Coin, 7).AsInt);
        Assert.Equal("12", TypedPreferences.GetData(Coin.Key));
    }

    [Fact]
    public void ToString_lists_keys_and_values_joined_by_commas()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        Assert.Equal("", TypedPreferences.Describe([]));
        TypedPreferences.SetData(Coin, 12);
        TypedPreferences.SetData(Volume, 0.3f);
        Assert.Equal("COIN : 12, BGM_VOLUME : 0.3", TypedPreferences.Describe([Coin, Volume]));
    }
}
