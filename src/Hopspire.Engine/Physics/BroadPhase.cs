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

    private readonly List<Collider> _added = new(64);
    private Entry[] _entries = new Entry[256];
    private int _count;
    private float _tallest;

    public int Count => _count;

    /// <summary>Takes a collider in at the next <see cref="Sync"/>.</summary>
    public void Add(Collider collider) => _added.Add(collider);

    /// <summary>Drops colliders that left the world and takes in the new ones; their shapes must be fresh.</summary>
    public void Sync()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var e = _entries[read];
            // A collider that left (serial 0) or left and came back (a new serial) loses its old entry.
            if (e.Collider.serial == e.Serial)
            {
                _entries[write++] = e;
            }
        }

        Array.Clear(_entries, write, _count - write);
        _count = write;
        foreach (var c in _added)
        {
            if (c.serial == 0 || c.broadPhaseSerial == c.serial)
            {
                continue;
            }

            c.broadPhaseSerial = c.serial;
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }

            _entries[_count++] = new Entry { Collider = c, Serial = c.serial };
        }

        _added.Clear();
    }

    /// <summary>Re-sorts by the current shapes (stable, so ties keep their order).</summary>
    public void Sort()
    {
        _tallest = 0f;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var shape = ref _entries[i].Collider.shape;
            _entries[i].MinY = shape.Min.Y;
            _tallest = MathF.Max(_tallest, shape.Max.Y - shape.Min.Y);
        }

        for (var i = 1; i < _count; i++)
        {
            var e = _entries[i];
            var j = i - 1;
            while (j >= 0 && _entries[j].MinY > e.MinY)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = e;
        }
    }

    /// <summary>Adds every collider whose bounds (as of the last <see cref="Sort"/>) meet the box, in sorted order.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into)
    {
        // Nothing that starts more than the tallest height below the box can reach it.
        var floor = min.Y - _tallest;
        var lo = 0;
        var hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_entries[mid].MinY < floor)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        for (var i = lo; i < _count && _entries[i].MinY <= max.Y; i++)
        {
            var c = _entries[i].Collider;
            if (c.serial == _entries[i].Serial && c.shape.BoundsOverlap(min, max))
            {
                into.Add(c);
            }
        }
    }
}
