using System.ComponentModel.DataAnnotations.Schema;

namespace Hopspire;

/// <summary>One avatar's ownership record; the property order is the column order of the saved table.</summary>
[Table(TableName)]
public sealed class U_CHARA : DB_TableBase
{
    /// <summary>The stored table name: the avatar file is named after it.</summary>
    public const string TableName = "U_CHARA";

    public const string IdColumn = "CHARA_ID";
    public const string SortColumn = "SORT_ID";
    public const string OwnedColumn = "IS_HAVE";

    public U_CHARA()
    {
    }

    public U_CHARA(int CHARA_ID, int SORT_ID, int IS_HAVE)
    {
        this.CHARA_ID = CHARA_ID;
        this.SORT_ID = SORT_ID;
        this.IS_HAVE = IS_HAVE;
    }

    /// <summary>Avatar number, 0 to 26.</summary>
    [Column(IdColumn)]
    public int CHARA_ID { get; set; }

    /// <summary>Acquisition order: the avatar's place in the carousel.</summary>
    [Column(SortColumn)]
    public int SORT_ID { get; set; }

    /// <summary>1 when owned.</summary>
    [Column(OwnedColumn)]
    public int IS_HAVE { get; set; }

    public override void copy(object? objParam)
    {
        if (objParam is U_CHARA other)
        {
            CHARA_ID = other.CHARA_ID;
            SORT_ID = other.SORT_ID;
            IS_HAVE = other.IS_HAVE;
        }
    }
}
