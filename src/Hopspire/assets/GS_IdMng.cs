using System.Collections.Generic;

namespace Hopspire;

/// <summary>Hands out small integer ids from 0 and re-uses released ones, oldest released first.</summary>
public sealed class GS_IdMng : IDisposable
{
    private readonly List<int> listEntry = new();
    private readonly List<int> listEmpty = new();

    /// <summary>The live ids in the order they were handed out.</summary>
    public IReadOnlyList<int> Entry => listEntry;

    public int createId()
    {
        int id;
        if (listEmpty.Count > 0)
        {
            id = listEmpty[0];
            listEmpty.RemoveAt(0);
        }
        else
        {
            id = listEntry.Count;
        }

        listEntry.Add(id);
        return id;
    }

    /// <summary>Releases a live id. An id that is not live is ignored, so a double release cannot hand one id out twice.</summary>
    public void removeId(int nId)
    {
        if (listEntry.Remove(nId))
        {
            listEmpty.Add(nId);
        }
    }

    public void Dispose()
    {
        listEntry.Clear();
        listEmpty.Clear();
    }
}
