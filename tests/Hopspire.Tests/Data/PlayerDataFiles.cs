using System.Globalization;
using System.Text;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Services;

namespace Hopspire.Tests.Data;

/// <summary>Avatar tables as text and as files, and what a loaded table must look like.</summary>
internal static class PlayerDataFiles
{
    public const string Header = "CHARA_ID\tSORT_ID\tIS_HAVE";

    /// <summary>The table text of 27 avatars where <paramref name="ownedInOrder"/> are owned, at their places in that order.</summary>
    public static string Table(params int[] ownedInOrder)
    {
        var sb = new StringBuilder(Header);
        for (var id = 0; id < GameConstants.AvatarCount; id++)
        {
            var place = Array.IndexOf(ownedInOrder, id);
            sb.Append(CultureInfo.InvariantCulture, $"\n{id}\t{Math.Max(place, 0)}\t{(place >= 0 ? 1 : 0)}");
        }

        return sb.ToString();
    }

    public static int[] All => Enumerable.Range(0, GameConstants.AvatarCount).ToArray();

    /// <summary>The file bytes of <paramref name="text"/> enciphered with the world's key.</summary>
    public static byte[] Sealed(string text) => LocalDataEnvelope.Seal(text, new EncryptDecrypt256(Keys));

    /// <summary>The owned avatars by place.</summary>
    public static int[] OwnedInOrder(Dictionary<string, AvatarRecord> table) =>
        table.Values.Where(r => r.IsOwned == 1).OrderBy(r => r.SortId).Select(r => r.AvatarId).ToArray();

    /// <summary>A table as the game may hold it: 27 records keyed by number, flags 0 or 1, the owned at places 0 … n − 1, the rest at 0.</summary>
    public static void AssertValid(Dictionary<string, AvatarRecord> table)
    {
        Assert.Equal(Enumerable.Range(0, GameConstants.AvatarCount).Select(i => i.ToString(CultureInfo.InvariantCulture)), table.Keys);
        Assert.All(table, kv => Assert.Equal(kv.Key, kv.Value.AvatarId.ToString(CultureInfo.InvariantCulture)));
        Assert.All(table.Values, r => Assert.True(r.IsOwned is 0 or 1 && (r.IsOwned == 1 || r.SortId == 0), $"avatar {r.AvatarId}: {r.SortId}/{r.IsOwned}"));
        var places = table.Values.Where(r => r.IsOwned == 1).Select(r => r.SortId).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, places.Length), places);
    }

    /// <summary>Starts the game's player data on the world's folder: set-up, preferences, avatar table.</summary>
    public static GameData Boot()
    {
        var world = World.Current!;
        GameMaster.Setup(world);
        var data = world.Get<GameData>();
        data.Init();
        data.LoadAll();
        return data;
    }

    /// <summary>The avatar table of <paramref name="path"/> as the game would read it, changing nothing.</summary>
    public static DataFileRead<Dictionary<string, AvatarRecord>> Peek(string path) =>
        DataFileReader.Peek(path, new AvatarTableFormat(new EncryptDecrypt256(Keys)));

    /// <summary>The cipher settings of the world the test made last.</summary>
    private static SaveDataSettings Keys => World.Current!.Get<GameSettings>().SaveData;
}
