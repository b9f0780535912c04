using System.Collections.Generic;
using System.Numerics;

namespace Hopspire.Engine;

/// <summary>
/// Registered colliders kept sorted by the bottom of their bounds. The tower is tall and narrow, so the vertical axis
/// separates colliders best; the order changes little between steps, which suits an insertion sort.
/// </summary>
internal sealed class BroadPhase
{
    private struct Entry
    {
        public Collider Collider;
        public int Serial;
        public float MinY;
    }

    private readonly List<Collider> added = new(64);
    private Entry[] entries = new Entry[256];
    private int count;
    private float tallest;

    public int Count => count;

    /// <summary>Takes a collider in at the next <see cref="Sync"/>.</summary>
    public void Add(Collider collider) => added.Add(collider);

    /// <summary>Drops colliders that left the world and takes in the new ones; their shapes must be fresh.</summary>
    public void Sync()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var e = entries[read];
            // A collider that left (serial 0) or left and came back (a new serial) loses its old entry.
            if (e.Collider.serial == e.Serial)
            {
                entries[write++] = e;
            }
        }

        Array.Clear(entries, write, count - write);
        count = write;
        foreach (var c in added)
        {
            if (c.serial == 0 || c.broadPhaseSerial == c.serial)
            {
                continue;
            }

            c.broadPhaseSerial = c.serial;
            if (count == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
            }

            entries[count++] = new Entry { Collider = c, Serial = c.serial };
        }

        added.Clear();
    }

    /// <summary>Re-sorts by the current shapes (stable, so ties keep their order).</summary>
    public void Sort()
    {
        tallest = 0f;
        for (var i = 0; i < count; i++)
        {
            ref readonly var shape = ref entries[i].Collider.shape;
            entries[i].MinY = shape.Min.Y;
            tallest = MathF.Max(tallest, shape.Max.Y - shape.Min.Y);
        }

        for (var i = 1; i < count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].MinY > e.MinY)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }
    }

    /// <summary>Adds every collider whose bounds (as of the last <see cref="Sort"/>) meet the box, in sorted order.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into)
    {
        // Nothing that starts more than the tallest height below the box can reach it.
        var floor = min.Y - tallest;
        var lo = 0;
        var hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (entries[mid].MinY < floor)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        for (var i = lo; i < count && entries[i].MinY <= max.Y; i++)
        {
            var c = entries[i].Collider;
            if (c.serial == entries[i].Serial && c.shape.BoundsOverlap(min, max))
            {
                into.Add(c);
            }
        }
    }
}
