using System.ComponentModel.DataAnnotations.Schema;

namespace Hopspire.Data;

/// <summary>One avatar's ownership record; the property order is the column order of the saved table.</summary>
[Table(TableName)]
public sealed class AvatarRecord : TableRecord
{
    /// <summary>The stored table name: the avatar file is named after it.</summary>
    public const string TableName = "U_CHARA";

    public const string IdColumn = "CHARA_ID";
    public const string SortColumn = "SORT_ID";
    public const string OwnedColumn = "IS_HAVE";

    public AvatarRecord()
    {
    }

    public AvatarRecord(int avatarId, int sortId, int isOwned)
    {
        this.AvatarId = avatarId;
        this.SortId = sortId;
        this.IsOwned = isOwned;
    }

    /// <summary>Avatar number, 0 to 26.</summary>
    [Column(IdColumn)]
    public int AvatarId { get; set; }

    /// <summary>Acquisition order: the avatar's place in the carousel.</summary>
    [Column(SortColumn)]
    public int SortId { get; set; }

    /// <summary>1 when owned.</summary>
    [Column(OwnedColumn)]
    public int IsOwned { get; set; }

    public override void Copy(object? parameter)
    {
        if (parameter is AvatarRecord other)
        {
            AvatarId = other.AvatarId;
            SortId = other.SortId;
            IsOwned = other.IsOwned;
        }
    }
}
