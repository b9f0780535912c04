using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>
/// Items in the order they were added, each knowing its slot, so removal is O(1). A removal leaves a hole until
/// <see cref="Compact"/>, so a pass that walks the list stays valid while items come and go.
/// </summary>
internal sealed class SlotList<T>(Func<T, int> getSlot, Action<T, int> setSlot)
    where T : class
{
    // Room for the components of a busy scene from the start, so the first scenes do not grow it mid-play.
    private readonly List<T?> _items = new(1024);
    private bool _holes;

    public int Count => _items.Count;

    public T? this[int i] => _items[i];

    public void Add(T item)
    {
        if (getSlot(item) >= 0)
        {
            return;
        }

        setSlot(item, _items.Count);
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = getSlot(item);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        setSlot(item, -1);
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }

            setSlot(item, write);
            _items[write++] = item;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = false;
    }
}
