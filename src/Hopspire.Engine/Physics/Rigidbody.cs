using System.Collections.Generic;
using System.Numerics;

namespace Hopspire.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>A force over the step: Δv = F / m · dt.</summary>
    Force,

    /// <summary>An acceleration over the step, whatever the mass: Δv = a · dt.</summary>
    Acceleration,

    /// <summary>An instantaneous impulse: Δv = F / m.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity, whatever the mass: Δv = v.</summary>
    VelocityChange,
}

/// <summary>World axes along which a body does not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Moves its object by velocity, forces and gravity in the fixed step, stopped by solid colliders. The body's position
/// is its object's world position: under a moving parent it is carried along and adds its own motion on top.
/// Colliders on the object and its descendants (down to the next body) belong to it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag;

    internal int physicsSlot = -1;

    /// <summary>Velocity change waiting for the next step (impulses and velocity changes).</summary>
    internal Vector3 pendingVelocityChange;

    /// <summary>Acceleration waiting for the next step (forces and accelerations), applied over its length.</summary>
    internal Vector3 pendingAcceleration;

    internal Vector3? pendingPosition;

    /// <summary>This step's colliders of the body, in registration order; rebuilt every step.</summary>
    internal readonly List<Collider> colliders = new(4);

    /// <summary>Where this body's obstacle candidates start in the world's shared list, and how many.</summary>
    internal int candidateStart;
    internal int candidateCount;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World-space angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>A kinematic body is moved only by its transform and <see cref="MovePosition"/>; it still stops dynamic bodies and reports triggers.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Mass for <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/>; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            }

            _mass = value;
        }
    }

    /// <summary>Linear damping per second: each step scales the velocity by 1 / (1 + drag · dt).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value);
    }

    /// <summary>Angular damping per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value);
    }

    /// <summary>The object's world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds to the velocity at the next step; ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                pendingVelocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Puts the body at <paramref name="position"/> (world) at the start of the next step, before it moves.</summary>
    public void MovePosition(Vector3 position) => pendingPosition = position;

    internal bool Frozen(RigidbodyConstraints axis) => (Constraints & axis) != 0;

    internal void ClearPending()
    {
        pendingVelocityChange = default;
        pendingAcceleration = default;
        pendingPosition = null;
    }

    internal override void AttachToSystems() => World.Physics.Add(this);

    internal override void DetachFromSystems() => World.Physics.Remove(this);

    protected internal override void OnCopied(ICopyMap map)
    {
        physicsSlot = -1;
        colliders.Clear();
        candidateStart = 0;
        candidateCount = 0;
        Velocity = default;
        AngularVelocity = default;
        ClearPending();
    }

    private static float NonNegative(float value) =>
        value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be zero or positive and finite.");
}
