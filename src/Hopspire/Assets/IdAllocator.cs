using System.Collections.Generic;

namespace Hopspire.Assets;

/// <summary>Hands out small integer ids from 0 and re-uses released ones, oldest released first.</summary>
public sealed class IdAllocator : IDisposable
{
    private readonly List<int> _used = new();
    private readonly List<int> _free = new();

    /// <summary>The live ids in the order they were handed out.</summary>
    public IReadOnlyList<int> Entry => _used;

    public int CreateId()
    {
        int id;
        if (_free.Count > 0)
        {
            id = _free[0];
            _free.RemoveAt(0);
        }
        else
        {
            id = _used.Count;
        }

        _used.Add(id);
        return id;
    }

    /// <summary>Releases a live id. An id that is not live is ignored, so a double release cannot hand one id out twice.</summary>
    public void RemoveId(int id)
    {
        if (_used.Remove(id))
        {
            _free.Add(id);
        }
    }

    public void Dispose()
    {
        _used.Clear();
        _free.Clear();
    }
}
