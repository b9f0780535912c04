using System.Collections.Generic;
using System.Numerics;

namespace Hopspire.Engine;

/// <summary>
/// Rigid bodies, colliders and triggers, advanced once per fixed step after the fixed-step hooks. A step teleports
/// and turns bodies, reads every collider fresh from its transform, moves each dynamic body in sub-steps short enough
/// that it cannot pass through anything, pushes it out of solid colliders along the least penetration (keeping the
/// tangential velocity), and then reports trigger contacts: enter in the first step of an overlap, stay in each later
/// one, exit in the first step without it (also when a collider was disabled, deactivated or destroyed), each to the
/// components of the collider's own object. Bodies and colliders are handled in registration order, so equal inputs
/// give equal results.
/// </summary>
public sealed class PhysicsWorld
{
    private const float MinSubstepLength = 0.01f;
    /// <summary>Bounds the work per body: a body of half-extent h cannot tunnel below 16 h per step (800 h per second at 0.02 s).</summary>
    private const int MaxSubsteps = 16;
    private const int MaxResolveIterations = 4;

    /// <summary>Slack on the swept bounds of a moving body, for the pushes it may get on the way.</summary>
    private const float SweepMargin = 0.1f;

    /// <summary>How far below a one-way surface's top a body may be and still count as above it.</summary>
    private const float OneWaySlop = 0.01f;

    private readonly List<Collider?> _colliders = new(256);
    private readonly List<Rigidbody?> _bodies = new(16);
    private readonly List<Collider> _candidates = new(64);
    private readonly BroadPhase _broadPhase = new();
    private readonly TriggerTracker _triggers;
    private readonly uint[] _layerCollisions = new uint[32];
    private RaycastHit[] _rayBuffer = new RaycastHit[16];
    private bool _colliderHoles;
    private bool _bodyHoles;
    private int _nextSerial;

    internal PhysicsWorld(World world)
    {
        World = world;
        _triggers = new TriggerTracker(this);
        Array.Fill(_layerCollisions, uint.MaxValue);
    }

    public World World { get; }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Triggers and colliders closer than this count as touching, so a body resting on a surface keeps its contacts.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    public int ColliderCount { get; private set; }

    public int BodyCount { get; private set; }

    /// <summary>Trigger pairs currently touching.</summary>
    public int TriggerPairCount => _triggers.ActiveCount;

    /// <summary>Changes whenever a body joins or leaves, so colliders look up their body again.</summary>
    internal int BodyEpoch { get; private set; }

    // Layers ---------------------------------------------------------------------------------------

    /// <summary>Stops (or restores) collisions and trigger contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    internal bool LayersCollide(int layerA, int layerB) => (_layerCollisions[layerA & 31] & (1u << (layerB & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }

    // Registration -----------------------------------------------------------------------------------

    internal void Add(Collider collider)
    {
        if (collider.physicsSlot >= 0)
        {
            return;
        }

        collider.physicsSlot = _colliders.Count;
        collider.serial = ++_nextSerial;
        collider.hasPreviousShape = false;
        _colliders.Add(collider);
        _broadPhase.Add(collider);
        ColliderCount++;
    }

    internal void Remove(Collider collider)
    {
        if (collider.physicsSlot < 0)
        {
            return;
        }

        _colliders[collider.physicsSlot] = null;
        collider.physicsSlot = -1;
        collider.serial = 0;
        _colliderHoles = true;
        ColliderCount--;
    }

    internal void Add(Rigidbody body)
    {
        if (body.physicsSlot >= 0)
        {
            return;
        }

        body.physicsSlot = _bodies.Count;
        body.ClearPending();
        _bodies.Add(body);
        BodyCount++;
        BodyEpoch++;
    }

    internal void Remove(Rigidbody body)
    {
        if (body.physicsSlot < 0)
        {
            return;
        }

        _bodies[body.physicsSlot] = null;
        body.physicsSlot = -1;
        body.colliders.Clear();
        _bodyHoles = true;
        BodyCount--;
        BodyEpoch++;
    }

    private void Compact()
    {
        if (_colliderHoles)
        {
            var write = 0;
            for (var read = 0; read < _colliders.Count; read++)
            {
                if (_colliders[read] is { } c)
                {
                    c.physicsSlot = write;
                    _colliders[write++] = c;
                }
            }

            _colliders.RemoveRange(write, _colliders.Count - write);
            _colliderHoles = false;
        }

        if (_bodyHoles)
        {
            var write = 0;
            for (var read = 0; read < _bodies.Count; read++)
            {
                if (_bodies[read] is { } b)
                {
                    b.physicsSlot = write;
                    _bodies[write++] = b;
                }
            }

            _bodies.RemoveRange(write, _bodies.Count - write);
            _bodyHoles = false;
        }
    }

    // Step -------------------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        Compact();
        foreach (var body in _bodies)
        {
            PrepareBody(body!, dt);
        }

        foreach (var c in _colliders)
        {
            c!.Refresh();
            if (!c.hasPreviousShape)
            {
                c.SnapshotShape();
            }
        }

        foreach (var body in _bodies)
        {
            body!.colliders.Clear();
        }

        foreach (var c in _colliders)
        {
            c!.Body?.colliders.Add(c);
        }

        _broadPhase.Sync();
        _broadPhase.Sort();

        _candidates.Clear();
        foreach (var body in _bodies)
        {
            if (!body!.IsKinematic)
            {
                GatherCandidates(body, dt);
            }
        }

        foreach (var body in _bodies)
        {
            if (!body!.IsKinematic)
            {
                Move(body, dt);
            }
        }

        foreach (var body in _bodies)
        {
            foreach (var c in body!.colliders)
            {
                c.Refresh();
            }
        }

        _broadPhase.Sort();
        _triggers.Update(_bodies, _broadPhase, ContactOffset);

        // Hooks may have moved things; the next step's one-way test compares against where they ended up.
        foreach (var c in _colliders)
        {
            if (c is { physicsSlot: >= 0 })
            {
                c.Refresh();
                c.SnapshotShape();
            }
        }
    }

    /// <summary>Applies a pending teleport, forces, gravity, damping and turning; the move itself comes later.</summary>
    private void PrepareBody(Rigidbody body, float dt)
    {
        if (body.pendingPosition is { } target)
        {
            body.Transform.Position = target;
        }

        if (body.IsKinematic)
        {
            body.ClearPending();
            return;
        }

        var v = body.Velocity + body.pendingVelocityChange + (body.pendingAcceleration * dt);
        if (body.UseGravity)
        {
            v += Gravity * dt;
        }

        if (body.Drag > 0f)
        {
            v *= 1f / (1f + (body.Drag * dt));
        }

        body.Velocity = FreezePosition(body, v);
        body.ClearPending();

        var w = body.AngularVelocity;
        if (body.AngularDrag > 0f)
        {
            w *= 1f / (1f + (body.AngularDrag * dt));
        }

        if (body.Frozen(RigidbodyConstraints.FreezeRotationX))
        {
            w.X = 0f;
        }

        if (body.Frozen(RigidbodyConstraints.FreezeRotationY))
        {
            w.Y = 0f;
        }

        if (body.Frozen(RigidbodyConstraints.FreezeRotationZ))
        {
            w.Z = 0f;
        }

        body.AngularVelocity = w;
        var rate = w.Length();
        if (rate > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            body.Transform.Rotation = Quaternion.Concatenate(body.Transform.Rotation, turn);
        }
    }

    private static Vector3 FreezePosition(Rigidbody body, Vector3 v)
    {
        if (body.Frozen(RigidbodyConstraints.FreezePositionX))
        {
            v.X = 0f;
        }

        if (body.Frozen(RigidbodyConstraints.FreezePositionY))
        {
            v.Y = 0f;
        }

        if (body.Frozen(RigidbodyConstraints.FreezePositionZ))
        {
            v.Z = 0f;
        }

        return v;
    }

    /// <summary>Solid colliders of other bodies and the scene near the path of the body's solid colliders.</summary>
    private void GatherCandidates(Rigidbody body, float dt)
    {
        body.candidateStart = _candidates.Count;
        body.candidateCount = 0;
        var motion = body.Velocity * dt;
        var any = false;
        var min = default(Vector3);
        var max = default(Vector3);
        foreach (var c in body.colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            var cMin = Vector3.Min(c.shape.Min, c.shape.Min + motion);
            var cMax = Vector3.Max(c.shape.Max, c.shape.Max + motion);
            min = any ? Vector3.Min(min, cMin) : cMin;
            max = any ? Vector3.Max(max, cMax) : cMax;
            any = true;
        }

        if (!any)
        {
            return;
        }

        var margin = new Vector3(SweepMargin);
        var start = _candidates.Count;
        _broadPhase.Query(min - margin, max + margin, _candidates);
        var write = start;
        for (var i = start; i < _candidates.Count; i++)
        {
            var other = _candidates[i];
            if (other.IsTrigger || other.Body == body || !CollidesWithBody(body, other.GameObject.Layer))
            {
                continue;
            }

            _candidates[write++] = other;
        }

        _candidates.RemoveRange(write, _candidates.Count - write);
        body.candidateCount = write - start;
    }

    /// <summary>Whether any of the body's solid colliders collides with <paramref name="layer"/>.</summary>
    private bool CollidesWithBody(Rigidbody body, int layer)
    {
        foreach (var c in body.colliders)
        {
            if (!c.IsTrigger && LayersCollide(c.GameObject.Layer, layer))
            {
                return true;
            }
        }

        return false;
    }

    private void Move(Rigidbody body, float dt)
    {
        var v = body.Velocity;
        var thinnest = float.MaxValue;
        foreach (var c in body.colliders)
        {
            if (!c.IsTrigger)
            {
                thinnest = MathF.Min(thinnest, c.shape.MinHalfExtent);
            }
        }

        if (thinnest == float.MaxValue)
        {
            // Nothing to collide with: move freely.
            if (v != Vector3.Zero)
            {
                body.Transform.Position += v * dt;
            }

            return;
        }

        // Sub-steps no longer than the thinnest half-extent leave no gap between successive places of the body, so it
        // meets anything on its way, and it enters by less than half the combined depth, so it leaves by the near side.
        var maxStep = MathF.Max(thinnest, MinSubstepLength);
        var steps = (int)Math.Clamp(MathF.Ceiling(v.Length() * dt / maxStep), 1f, MaxSubsteps);
        var h = dt / steps;
        var moved = Vector3.Zero;
        for (var s = 0; s < steps; s++)
        {
            var delta = v * h;
            if (delta != Vector3.Zero)
            {
                TranslateShapes(body, delta);
                moved += delta;
            }

            Resolve(body, ref v, ref moved);
        }

        body.Velocity = v;
        if (moved != Vector3.Zero)
        {
            body.Transform.Position += moved;
        }
    }

    /// <summary>Pushes the body's solid colliders out of the obstacles near it, a few passes for corners.</summary>
    private void Resolve(Rigidbody body, ref Vector3 v, ref Vector3 moved)
    {
        for (var iteration = 0; iteration < MaxResolveIterations; iteration++)
        {
            var pushed = false;
            for (var k = body.candidateStart; k < body.candidateStart + body.candidateCount; k++)
            {
                var obstacle = _candidates[k];
                foreach (var c in body.colliders)
                {
                    if (c.IsTrigger || !LayersCollide(c.GameObject.Layer, obstacle.GameObject.Layer))
                    {
                        continue;
                    }

                    if (!Penetration(c, obstacle, out var normal, out var depth))
                    {
                        continue;
                    }

                    var push = FreezePosition(body, normal * depth);
                    if (push == Vector3.Zero)
                    {
                        continue;
                    }

                    TranslateShapes(body, push);
                    moved += push;
                    var into = Vector3.Dot(v, normal);
                    if (into < 0f)
                    {
                        v = FreezePosition(body, v - (normal * into));
                    }

                    pushed = true;
                }
            }

            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>How to move <paramref name="c"/> out of <paramref name="obstacle"/>, honouring one-way surfaces.</summary>
    private static bool Penetration(Collider c, Collider obstacle, out Vector3 normal, out float depth)
    {
        if (!ShapeQueries.Contact(c.shape, obstacle.shape, 0f, out normal, out depth) || !(depth > 0f))
        {
            return false;
        }

        if (!obstacle.IsOneWay)
        {
            return true;
        }

        // One-way: only a body that was wholly above the top at the end of the last step lands, pushed straight up.
        ref readonly var before = ref obstacle.previousShape;
        var upBefore = before.Up;
        var topBefore = Vector3.Dot(before.Center, upBefore) + before.ProjectedRadius(upBefore);
        var bottomBefore = Vector3.Dot(c.previousShape.Center, upBefore) - c.previousShape.ProjectedRadius(upBefore);
        if (bottomBefore < topBefore - OneWaySlop)
        {
            return false;
        }

        normal = obstacle.shape.Up;
        var top = Vector3.Dot(obstacle.shape.Center, normal) + obstacle.shape.ProjectedRadius(normal);
        depth = top - (Vector3.Dot(c.shape.Center, normal) - c.shape.ProjectedRadius(normal));
        return depth > 0f;
    }

    private static void TranslateShapes(Rigidbody body, Vector3 delta)
    {
        foreach (var c in body.colliders)
        {
            c.shape.Translate(delta);
        }
    }

    // Queries -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Every collider on the ray within <paramref name="maxDistance"/>, nearest first, written to <paramref name="hits"/>;
    /// returns how many. When there are more hits than room, the nearest are kept. Allocates nothing.
    /// </summary>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, Span<RaycastHit> hits, int layerMask = -1, bool includeTriggers = true)
    {
        var length = direction.Length();
        if (hits.Length == 0 || !(length > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(length))
        {
            return 0;
        }

        var dir = direction / length;
        var count = 0;
        foreach (var c in _colliders)
        {
            if (c is null || (c.IsTrigger && !includeTriggers) || (layerMask & (1 << (c.GameObject.Layer & 31))) == 0)
            {
                continue;
            }

            c.Refresh();
            if (!ShapeQueries.RayBounds(c.shape.Min, c.shape.Max, origin, dir, maxDistance)
                || !ShapeQueries.Ray(c.shape, origin, dir, out var distance, out var normal)
                || distance > maxDistance)
            {
                continue;
            }

            count = Insert(hits, count, new RaycastHit(c, origin + (dir * distance), normal, distance));
        }

        return count;
    }

    public int Raycast(Ray ray, float maxDistance, Span<RaycastHit> hits, int layerMask = -1, bool includeTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, hits, layerMask, includeTriggers);

    /// <summary>Every hit of <see cref="Raycast(Vector3, Vector3, float, Span{RaycastHit}, int, bool)"/> in a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = true)
    {
        var count = Raycast(origin, direction, maxDistance, _rayBuffer, layerMask, includeTriggers);
        while (count == _rayBuffer.Length)
        {
            _rayBuffer = new RaycastHit[_rayBuffer.Length * 2];
            count = Raycast(origin, direction, maxDistance, _rayBuffer, layerMask, includeTriggers);
        }

        return _rayBuffer.AsSpan(0, count).ToArray();
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = true) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, includeTriggers);

    /// <summary>Inserts by distance after equal ones; drops the farthest when full.</summary>
    private static int Insert(Span<RaycastHit> hits, int count, RaycastHit hit)
    {
        var at = count;
        while (at > 0 && hits[at - 1].Distance > hit.Distance)
        {
            at--;
        }

        if (at == hits.Length)
        {
            return count;
        }

        var last = Math.Min(count, hits.Length - 1);
        for (var i = last; i > at; i--)
        {
            hits[i] = hits[i - 1];
        }

        hits[at] = hit;
        return Math.Min(count + 1, hits.Length);
    }
}
