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
    private readonly List<T?> items = new(1024);
    private bool holes;

    public int Count => items.Count;

    public T? this[int i] => items[i];

    public void Add(T item)
    {
        if (getSlot(item) >= 0)
        {
            return;
        }

        setSlot(item, items.Count);
        items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = getSlot(item);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        setSlot(item, -1);
        holes = true;
    }

    public void Compact()
    {
        if (!holes)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is null)
            {
                continue;
            }

            setSlot(item, write);
            items[write++] = item;
        }

        items.RemoveRange(write, items.Count - write);
        holes = false;
    }
}
