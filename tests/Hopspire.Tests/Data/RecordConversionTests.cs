using System.ComponentModel.DataAnnotations.Schema;
using Hopspire.Engine;

namespace Hopspire.Tests.Data;

public sealed class RecordConversionTests
{
    public sealed class Sample : DB_TableBase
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
        GameMaster.convartClass_fromDic<Sample>(new Dictionary<string, object?> { [property] = value })!;

    private static object? Read(Sample s, string property) => typeof(Sample).GetProperty(property)!.GetValue(s);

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
        var record = GameMaster.convartClass_fromDic<U_CHARA>(new Dictionary<string, object?>
        {
            ["CHARA_ID"] = 5L,
            ["SORT_ID"] = "2",
            ["IS_HAVE"] = 1L,
            ["UNKNOWN"] = "x",
        })!;
        Assert.Equal((5, 2, 1), (record.CHARA_ID, record.SORT_ID, record.IS_HAVE));
        Assert.Null(GameMaster.convartClass_fromDic<U_CHARA>(null));
    }

    [Fact]
    public void Keyed_conversion_keeps_the_first_of_equal_keys_and_needs_the_key_property()
    {
        var maps = new Dictionary<string, object?>
        {
            ["a"] = new Dictionary<string, object?> { ["CHARA_ID"] = 3L, ["SORT_ID"] = 1L },
            ["b"] = new Dictionary<string, object?> { ["CHARA_ID"] = 3L, ["SORT_ID"] = 9L },
            ["c"] = new Dictionary<string, object?> { ["SORT_ID"] = 4L },
            ["d"] = new Dictionary<string, object?> { ["CHARA_ID"] = 8L },
        };

        var keyed = GameMaster.convartClassDic_fromDics<U_CHARA>(maps, "CHARA_ID")!;
        Assert.Equal(["3", "8"], keyed.Keys);
        Assert.Equal(1, keyed["3"].SORT_ID);
        Assert.Null(GameMaster.convartClassDic_fromDics<U_CHARA>(maps, "NAME"));
        Assert.Equal(4, GameMaster.convartClass_fromDics<U_CHARA>(maps)!.Count);
    }

    [Fact]
    public void ToJson_writes_members_in_order_with_empty_texts_as_null()
    {
        Assert.Equal("{\"CHARA_ID\":3,\"SORT_ID\":1,\"IS_HAVE\":1}", new U_CHARA(3, 1, 1).toJson());
        Assert.Equal("{\"N\":-1,\"L\":-1,\"F\":0.5,\"D\":-1,\"S\":null}", new Sample { F = 0.5f, S = "" }.toJson());
        Assert.Equal("{\"N\":-1,\"L\":-1,\"F\":-1,\"D\":-1,\"S\":\"say \\\"hi\\\"\"}", new Sample { S = "say \"hi\"" }.toJson());
        Assert.Equal(new Dictionary<string, object?> { ["CHARA_ID"] = 3, ["SORT_ID"] = 1, ["IS_HAVE"] = 0 }, new U_CHARA(3, 1, 0).toDic());
    }

    [Fact]
    public void Csv_resources_become_records_keyed_by_their_first_field()
    {
        using var game = new TestGame();
        game.World.Resources.Register("Data/Two", new TextAsset("Two", "CHARA_ID,SORT_ID,IS_HAVE\r\n3,1,1"));
        game.World.Resources.Register("Data/Chara", new TextAsset("Chara", "CHARA_ID,SORT_ID,IS_HAVE\r\nid,sort,have\r\n3,1,1\r\n\r\n4,x,0\r\n5,2\r\n3,9,9\r\n"));
        var cache = new GameObject("Resources").AddComponent<GS_ResourceMng>();

        Assert.Empty(cache.loadCsvClass<U_CHARA>("Data/Two"));
        var records = cache.loadCsvClass<U_CHARA>("Data/Chara");
        Assert.Equal(["3", "5"], records.Keys);
        Assert.Equal((3, 1, 1), (records["3"].CHARA_ID, records["3"].SORT_ID, records["3"].IS_HAVE));
        Assert.Equal((5, 2, 0), (records["5"].CHARA_ID, records["5"].SORT_ID, records["5"].IS_HAVE));
        Assert.Empty(cache.loadCsvClass<U_CHARA>("Data/Missing"));
    }
}
