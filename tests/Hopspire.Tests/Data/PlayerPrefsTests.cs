/*
 * Checks the static preference calls on defaults, types and their text form. The calls take no
 * store, so each test first makes a TestGame over its own empty memory store, which keeps values
 * from leaking between tests.
 */
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Data;

public sealed class PlayerPrefsTests
{
    private static readonly GS_PlayerPrefs.KEY_DATA Coin = new("COIN", GS_PlayerPrefs.E_TYPE.INT);
    private static readonly GS_PlayerPrefs.KEY_DATA Volume = new("BGM_VOLUME", GS_PlayerPrefs.E_TYPE.FLOAT);
    private static readonly GS_PlayerPrefs.KEY_DATA Version = new("VERSION", GS_PlayerPrefs.E_TYPE.STRING);

    [Fact]
    public void Absent_keys_give_the_store_default_or_the_given_one()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        Assert.Equal(0, GS_PlayerPrefs.getData(Coin).asInt);
        // The given default wins over the store's 0 only while the key is absent; once 12 is
        // stored below, 150 is ignored.
        Assert.Equal(150, GS_PlayerPrefs.getData(Coin, 150).asInt);
        Assert.Equal(0.3f, GS_PlayerPrefs.getData(Volume, 0.3f).asFloat);
        Assert.Equal("", GS_PlayerPrefs.getData(Version).asString);

        GS_PlayerPrefs.setData(Coin, 12);
        GS_PlayerPrefs.setData(Volume, 0.3f);
        Assert.Equal(12, GS_PlayerPrefs.getData(Coin, 150).asInt);

        GS_PlayerPrefs.deleteAll();
        Assert.Equal(150, GS_PlayerPrefs.getData(Coin, 150).asInt);
        // Asks with 0.6 because 0.3 was stored: a value left over from before deleteAll would
        // show.
        Assert.Equal(0.6f, GS_PlayerPrefs.getData(Volume, 0.6f).asFloat);
    }

    [Fact]
    public void A_value_written_as_one_type_is_not_read_as_another()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        // Writes text under a key declared INT. "12" would parse as a number, so getting 7 back
        // shows that the type decides and nothing is converted.
        GS_PlayerPrefs.setData(Coin.sKey, "12");
        Assert.Equal(7, GS_PlayerPrefs.getData(Coin, 7).asInt);
        Assert.Equal("12", GS_PlayerPrefs.getData(Coin.sKey));
    }

    [Fact]
    public void ToString_lists_keys_and_values_joined_by_commas()
    {
        using var game = new TestGame(preferences: new MemoryPreferenceStore());
        Assert.Equal("", GS_PlayerPrefs.toString([]));
        GS_PlayerPrefs.setData(Coin, 12);
        GS_PlayerPrefs.setData(Volume, 0.3f);
        // The order is that of the keys passed in, and the float is written with a point.
        Assert.Equal("COIN : 12, BGM_VOLUME : 0.3", GS_PlayerPrefs.toString([Coin, Volume]));
    }
}
