using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Hopspire.Engine;

/// <summary>
/// Finds the trigger pairs of each step and reports enter, stay and exit to the components of each collider's own
/// object. A pair is a trigger and any other collider, at least one of them on a body, not both on the same body.
/// Per step the exits come first, then the enters and stays, each in the order of the colliders' registration.
/// </summary>
internal sealed class TriggerTracker
{
    private enum Phase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private struct Pair : IComparable<Pair>
    {
        public Collider A;
        public Collider B;
        public int SerialA;
        public int SerialB;

        /// <summary>Its enter was never delivered (a collider left first), so it gets no exit either.</summary>
        public bool Dead;

        public readonly long Key => ((long)SerialA << 32) | (uint)SerialB;

        /// <summary>Both colliders are still registered as they were when the pair was found.</summary>
        public readonly bool Alive => A.serial == SerialA && B.serial == SerialB;

        public readonly int CompareTo(Pair other) => Key.CompareTo(other.Key);
    }

    private readonly struct Contact(Phase phase, int index)
    {
        public readonly Phase Phase = phase;
        public readonly int Index = index;
    }

    private readonly PhysicsWorld _physics;
    private readonly List<Pair> _exits = new(16);
    private readonly List<Contact> _contacts = new(64);
    private readonly List<Collider> _nearby = new(32);
    private List<Pair> _active = new(64);
    private List<Pair> _found = new(64);

    public TriggerTracker(PhysicsWorld physics) => this._physics = physics;

    /// <summary>Pairs whose enter has been delivered and whose exit has not.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>Finds this step's pairs among the bodies' colliders (shapes fresh, broad phase sorted) and reports them.</summary>
    public void Update(List<Rigidbody?> bodies, BroadPhase broadPhase, float contactOffset)
    {
        _found.Clear();
        foreach (var body in bodies)
        {
            if (body is null)
            {
                continue;
            }

            foreach (var a in body.colliders)
            {
                Collect(a, body, broadPhase, contactOffset);
            }
        }

        CollectionsMarshal.AsSpan(_found).Sort();
        Merge();
        (_active, _found) = (_found, _active);
        Dispatch();
    }

    private void Collect(Collider a, Rigidbody body, BroadPhase broadPhase, float contactOffset)
    {
        var margin = new System.Numerics.Vector3(contactOffset);
        _nearby.Clear();
        broadPhase.Query(a.shape.Min - margin, a.shape.Max + margin, _nearby);
        foreach (var b in _nearby)
        {
            var otherBody = b.Body;
            // The other body's own pass finds the pair once more; keep it from the lower serial's side only.
            if (b == a || otherBody == body || (otherBody is not null && b.serial < a.serial))
            {
                continue;
            }

            if ((!a.IsTrigger && !b.IsTrigger) || !_physics.LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
            {
                continue;
            }

            if (!ShapeQueries.Contact(a.shape, b.shape, contactOffset, out _, out _))
            {
                continue;
            }

            _found.Add(a.serial < b.serial
                ? new Pair { A = a, B = b, SerialA = a.serial, SerialB = b.serial }
                : new Pair { A = b, B = a, SerialA = b.serial, SerialB = a.serial });
        }
    }

    private void Merge()
    {
        _exits.Clear();
        _contacts.Clear();
        var i = 0;
        var j = 0;
        while (i < _active.Count || j < _found.Count)
        {
            if (j == _found.Count || (i < _active.Count && _active[i].Key < _found[j].Key))
            {
                if (!_active[i].Dead)
                {
                    _exits.Add(_active[i]);
                }

                i++;
            }
            else if (i == _active.Count || _active[i].Key > _found[j].Key)
            {
                _contacts.Add(new Contact(Phase.Enter, j++));
            }
            else
            {
                _contacts.Add(new Contact(_active[i].Dead ? Phase.Enter : Phase.Stay, j++));
                i++;
            }
        }
    }

    private void Dispatch()
    {
        for (var k = 0; k < _exits.Count; k++)
        {
            var pair = _exits[k];
            Deliver(pair.A, pair.B, Phase.Exit);
            Deliver(pair.B, pair.A, Phase.Exit);
        }

        for (var k = 0; k < _contacts.Count; k++)
        {
            var contact = _contacts[k];
            var pair = _active[contact.Index];
            if (!pair.Alive)
            {
                // A collider left during this dispatch: a pending enter is dropped, a stay ends in next step's exit.
                if (contact.Phase == Phase.Enter)
                {
                    CollectionsMarshal.AsSpan(_active)[contact.Index].Dead = true;
                }

                continue;
            }

            // Both sides hear of a pair even when the first one's hook switches its collider off.
            Deliver(pair.A, pair.B, contact.Phase);
            Deliver(pair.B, pair.A, contact.Phase);
        }
    }

    private void Deliver(Collider self, Collider other, Phase phase)
    {
        var list = self.GameObject.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabledCalled || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Enter:
                        c.OnTriggerEnter(other);
                        break;
                    case Phase.Stay:
                        c.OnTriggerStay(other);
                        break;
                    default:
                        c.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                _physics.World.ReportException(ex, c);
            }
        }
    }
}
