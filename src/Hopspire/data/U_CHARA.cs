namespace Hopspire;

/// <summary>One avatar's ownership record; the property order is the column order of the saved table.</summary>
public sealed class U_CHARA : DB_TableBase
{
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
    public int CHARA_ID { get; set; }

    /// <summary>Acquisition order: the avatar's place in the carousel.</summary>
    public int SORT_ID { get; set; }

    /// <summary>1 when owned.</summary>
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
