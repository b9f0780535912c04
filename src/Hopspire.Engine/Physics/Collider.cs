using System.Numerics;

namespace Hopspire.Engine;

/// <summary>
/// A collision or trigger volume on an object. It belongs to the nearest rigid body on its object or an ancestor;
/// without one it is static (or moved by animation) and is read fresh from its transform every step.
/// </summary>
public abstract class Collider : Component
{
    internal int physicsSlot = -1;

    /// <summary>Per-world registration number, 0 while unregistered; trigger pairs are keyed and ordered by it.</summary>
    internal int serial;

    /// <summary>The serial under which the broad phase last took this collider in.</summary>
    internal int broadPhaseSerial;

    internal ColliderShape shape;

    /// <summary>The shape at the end of the previous step, for the one-way test.</summary>
    internal ColliderShape previousShape;

    internal bool hasPreviousShape;

    private Rigidbody? _attachedBody;
    private bool _shapeDirty = true;
    private int _cachedTransformVersion;
    private int _cachedBodyEpoch = -1;

    /// <summary>Reports overlaps as trigger events instead of stopping bodies.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// A landing surface: it stops a body only when the body was above its top (along its up axis) at the start of
    /// the step, so bodies pass through it from below and from the sides.
    /// </summary>
    public bool IsOneWay { get; set; }

    /// <summary>World-space bounds of the volume.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return shape.Bounds;
        }
    }

    /// <summary>The nearest enabled rigid body on this object or its ancestors, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Refresh();
            return _attachedBody;
        }
    }

    internal Rigidbody? Body => _attachedBody;

    /// <summary>The world-space volume for the given placement.</summary>
    internal abstract ColliderShape ComputeShape(in Matrix4x4 localToWorld);

    protected void MarkShapeDirty() => _shapeDirty = true;

    /// <summary>Brings the shape and the owning body up to date with the hierarchy.</summary>
    internal void Refresh()
    {
        var t = Transform;
        var version = t.Version;
        var moved = version != _cachedTransformVersion;
        if (moved || _shapeDirty)
        {
            shape = ComputeShape(t.LocalToWorldMatrix);
            _shapeDirty = false;
        }

        var epoch = World.Physics.BodyEpoch;
        if (moved || epoch != _cachedBodyEpoch)
        {
            _attachedBody = FindBody();
            _cachedBodyEpoch = epoch;
        }

        _cachedTransformVersion = version;
    }

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody { physicsSlot: >= 0 } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    internal void SnapshotShape()
    {
        previousShape = shape;
        hasPreviousShape = true;
    }

    internal override void AttachToSystems() => World.Physics.Add(this);

    internal override void DetachFromSystems() => World.Physics.Remove(this);

    protected internal override void OnCopied(ICopyMap map)
    {
        physicsSlot = -1;
        serial = 0;
        broadPhaseSerial = 0;
        _attachedBody = null;
        _shapeDirty = true;
        _cachedBodyEpoch = -1;
        hasPreviousShape = false;
    }

    /// <summary>Unit axes and lengths of the rows of a placement matrix (rows are the transformed local axes).</summary>
    private protected static void Axes(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(rx.Length(), ry.Length(), rz.Length());
        x = scale.X > 1e-12f ? rx / scale.X : Vector3.UnitX;

        // Orthonormalise: a rotated child of a non-uniformly scaled parent is slightly skewed.
        var yOrtho = ry - (Vector3.Dot(ry, x) * x);
        var yLength = yOrtho.Length();
        y = yLength > 1e-12f ? yOrtho / yLength : AnyPerpendicular(x);
        z = Vector3.Cross(x, y);
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }
}

/// <summary>A box volume, oriented and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override ColliderShape ComputeShape(in Matrix4x4 localToWorld)
    {
        Axes(localToWorld, out var x, out var y, out var z, out var scale);
        var half = Vector3.Abs(_size) * scale * 0.5f;
        return ColliderShape.Box(Vector3.Transform(_center, localToWorld), x, y, z, half);
    }
}

/// <summary>A sphere volume; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override ColliderShape ComputeShape(in Matrix4x4 localToWorld)
    {
        Axes(localToWorld, out _, out _, out _, out var scale);
        var worldRadius = MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return ColliderShape.Sphere(Vector3.Transform(_center, localToWorld), worldRadius);
    }
}
