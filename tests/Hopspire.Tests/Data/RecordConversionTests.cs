/*
 * Checks how loosely typed dictionaries and CSV rows become records, and how records turn back
 * into JSON and dictionaries. The conversions build on one another: a single value into a
 * property, a map into a record, a map of maps into a list or a keyed dictionary, and a CSV
 * resource into keyed records. Sample has one property for each value type, so the theory can test
 * them one at a time through Fill and Read.
 */
using System.ComponentModel.DataAnnotations.Schema;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;

namespace Hopspire.Tests.Data;

public sealed class RecordConversionTests
{
    /// <summary>
    /// The starting values -1 and "init" tell a skipped value from a stored one. Each column is
    /// named like its property, so one string serves Fill as dictionary key and Read as reflection
    /// name.
    /// </summary>
    public sealed class Sample : TableRecord
    {
        [Column("N")]
        public int N { get; set; } = -1;

        [Column("L")]
        public long L { get; set; } = -1;

        [Column("F")]
        public float F { get; set; } = -1f;

        [Column("D")]
        public double D { get; set; } = -1;

        [Column("S")]
        public string? S { get; set; } = "init";
    }

    private static Sample Fill(string property, object? value) =>
        GameMaster.ConvertClassFromDic<Sample>(new Dictionary<string, object?> { [property] = value })!;

    private static object? Read(Sample s, string property) => typeof(Sample).GetProperty(property)!.GetValue(s);

    /// <summary>
    /// Text for an int keeps only its digits, so "-12" gives 12 and "1.5" gives 15, while text for
    /// a long is read as a number and "12.7" gives 12. A long too big for an int keeps its low 32
    /// bits: 2^32 + 7 gives 7. Fractions are cut toward zero, so -3.99 gives -3. A value of an
    /// unsuitable kind leaves the property as it was, but null does clear a string.
    /// </summary>
    public static TheoryData<string, object?, object?> Conversions => new()
    {
        { "N", "-12", 12 },
        { "N", "1.5", 15 },
        { "N", "no digits", -1 },
        { "N", 5L, 5 },
        { "N", (1L << 32) + 7, 7 },
        { "N", 2.9, 2 },
        { "N", true, -1 },
        { "L", 3.99, 3L },
        { "L", -3.99, -3L },
        { "L", 1L << 40, 1L << 40 },
        { "L", "12.7", 12L },
        { "F", 0.25, 0.25f },
        { "F", 4L, 4f },
        { "F", "0.5", 0.5f },
        { "F", true, -1f },
        { "F", new List<object?>(), -1f },
        { "D", "2.5", 2.5 },
        { "S", "text", "text" },
        { "S", null, null },
        { "S", 12L, "init" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_value_is_stored_by_the_property_type(string property, object? value, object? expected)
    {
        Assert.Equal(expected, Read(Fill(property, value), property));
    }

    [Fact]
    public void An_avatar_record_is_filled_from_mixed_kinds_and_unknown_keys_are_ignored()
    {
        var record = GameMaster.ConvertClassFromDic<AvatarRecord>(new Dictionary<string, object?>
        {
            ["CHARA_ID"] = 5L,
            ["SORT_ID"] = "2",
            ["IS_HAVE"] = 1L,
            ["UNKNOWN"] = "x",
        })!;
        Assert.Equal((5, 2, 1), (record.AvatarId, record.SortId, record.IsOwned));
        Assert.Null(GameMaster.ConvertClassFromDic<AvatarRecord>(null));
    }

    [Fact]
    public void Keyed_conversion_keeps_the_first_of_equal_keys_and_needs_the_key_property()
    {
        // "a" and "b" share number 3, and "c" has no number at all.
        var maps = new Dictionary<string, object?>
        {
            ["a"] = new Dictionary<string, object?> { ["CHARA_ID"] = 3L, ["SORT_ID"] = 1L },
            ["b"] = new Dictionary<string, object?> { ["CHARA_ID"] = 3L, ["SORT_ID"] = 9L },
            ["c"] = new Dictionary<string, object?> { ["SORT_ID"] = 4L },
            ["d"] = new Dictionary<string, object?> { ["CHARA_ID"] = 8L },
        };

        var keyed = GameMaster.ConvertClassDicFromDics<AvatarRecord>(maps, "CHARA_ID")!;
        Assert.Equal(["3", "8"], keyed.Keys);
        // Sort 1 is from "a"; the later "b" with 9 must not replace it.
        Assert.Equal(1, keyed["3"].SortId);
        // A key property the record lacks gives null for the whole call, while the unkeyed
        // conversion below keeps all four maps, even the double and the one without a number.
        Assert.Null(GameMaster.ConvertClassDicFromDics<AvatarRecord>(maps, "NAME"));
        Assert.Equal(4, GameMaster.ConvertClassFromDics<AvatarRecord>(maps)!.Count);
    }

    [Fact]
    public void ToJson_writes_members_in_order_with_empty_texts_as_null()
    {
        Assert.Equal("{\"CHARA_ID\":3,\"SORT_ID\":1,\"IS_HAVE\":1}", new AvatarRecord(3, 1, 1).ToJson());
        Assert.Equal("{\"N\":-1,\"L\":-1,\"F\":0.5,\"D\":-1,\"S\":null}", new Sample { F = 0.5f, S = "" }.ToJson());
        Assert.Equal("{\"N\":-1,\"L\":-1,\"F\":-1,\"D\":-1,\"S\":\"say \\\"hi\\\"\"}", new Sample { S = "say \"hi\"" }.ToJson());
        Assert.Equal(new Dictionary<string, object?> { ["CHARA_ID"] = 3, ["SORT_ID"] = 1, ["IS_HAVE"] = 0 }, new AvatarRecord(3, 1, 0).ToDic());
    }

    [Fact]
    public void Csv_resources_become_records_keyed_by_their_first_field()
    {
        using var game = new TestGame();
        game.World.Resources.Register("Data/Two", new TextAsset("Two", "CHARA_ID,SORT_ID,IS_HAVE\r\n3,1,1"));
        // Two lines come before the data, which is why "Two", with a header and one line, yields
        // nothing. Of the rows here, the blank one and the one with "x" for a number are dropped,
        // "5,2" is kept with its missing field at 0, and the second 3 loses to the first.
        game.World.Resources.Register("Data/Chara", new TextAsset("Chara", "CHARA_ID,SORT_ID,IS_HAVE\r\nid,sort,have\r\n3,1,1\r\n\r\n4,x,0\r\n5,2\r\n3,9,9\r\n"));
        var cache = new GameObject(game.World, "Resources").AddComponent<ResourceManager>();

        Assert.Empty(cache.LoadCsvClass<AvatarRecord>("Data/Two"));
        var records = cache.LoadCsvClass<AvatarRecord>("Data/Chara");
        Assert.Equal(["3", "5"], records.Keys);
        Assert.Equal((3, 1, 1), (records["3"].AvatarId, records["3"].SortId, records["3"].IsOwned));
        Assert.Equal((5, 2, 0), (records["5"].AvatarId, records["5"].SortId, records["5"].IsOwned));
        // A missing resource gives an empty dictionary, not null.
        Assert.Empty(cache.LoadCsvClass<AvatarRecord>("Data/Missing"));
    }
}
