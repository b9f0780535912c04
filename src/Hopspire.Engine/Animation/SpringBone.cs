using System.Numerics;

namespace Hopspire.Engine;

/// <summary>
/// Secondary motion for a child part (ear, tail, hat): the bone's tip is a point mass on a spring towards where the
/// rest rotation would put it, so when the parent moves or turns the tip lags, swings and settles. Only the bone's
/// local rotation is written. It runs in the animation step after every animator, with sub-steps of at most
/// 1/60 s, so a run is the same for the same frame times. When something else sets the rotation (an animator,
/// game code), that becomes the new rest. Turning it off puts the bone back at rest.
/// </summary>
public sealed class SpringBone : Component, IAnimationStep
{
    private const float MaxSubStep = 1f / 60f;
    private static readonly Vector3 WorldGravity = new(0f, -9.81f, 0f);

    private Quaternion _rest = Quaternion.Identity;
    private Quaternion _written;
    private bool _running;
    private Vector3 _tip;
    private Vector3 _velocity;
    private Vector3 _lastOrigin;
    private Vector3 _lastRestDirection;

    internal int animationSlot = -1;

    /// <summary>Pull towards rest, per second squared; higher is stiffer and quicker.</summary>
    public float Stiffness { get; set; } = 150f;

    /// <summary>Damping of the tip's motion relative to the bone's base, per second; higher settles sooner.</summary>
    public float Damping { get; set; } = 8f;

    /// <summary>Share of world gravity that pulls the tip (0 = none); with gravity the bone settles drooped.</summary>
    public float GravityInfluence { get; set; }

    /// <summary>Largest swing away from rest, in degrees.</summary>
    public float MaxAngle { get; set; } = 40f;

    /// <summary>The bone's direction in its own space, from base to tip.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Distance from base to tip in world units.</summary>
    public float Length { get; set; } = 0.5f;

    /// <summary>The rotation the bone swings around.</summary>
    public Quaternion RestLocalRotation => _running ? _rest : Transform.LocalRotation;

    /// <summary>Drops the motion and starts again from rest; call after a teleport.</summary>
    public void ResetMotion()
    {
        if (_running)
        {
            Transform.LocalRotation = _rest;
            _running = false;
        }
    }

    internal override void AttachToSystems() => World.Animation.Add(this);

    internal override void DetachFromSystems()
    {
        World.Animation.Remove(this);
        ResetMotion();
    }

    protected internal override void OnCopied(ICopyMap map)
    {
        animationSlot = -1;
        _running = false;
    }

    void IAnimationStep.Advance(float dt)
    {
        var node = Transform;
        if (!_running || node.LocalRotation != _written)
        {
            // First step, or someone else rotated the bone: that pose is the rest.
            _rest = node.LocalRotation;
        }

        var parentRotation = node.Parent?.Rotation ?? Quaternion.Identity;
        var axis = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY;
        var origin = node.Position;
        var restDirection = Vector3.Transform(axis, Quaternion.Concatenate(_rest, parentRotation));
        var length = MathF.Max(Length, 1e-4f);
        if (!_running)
        {
            _running = true;
            _tip = origin + (restDirection * length);
            _velocity = Vector3.Zero;
            _lastOrigin = origin;
            _lastRestDirection = restDirection;
        }

        if (dt > 0f)
        {
            Integrate(dt, origin, restDirection, length);
        }

        _lastOrigin = origin;
        _lastRestDirection = restDirection;

        // Rotate the rest pose so the bone points at the tip, measured in the parent's space.
        var toParent = Quaternion.Inverse(parentRotation);
        var restInParent = Vector3.Transform(axis, _rest);
        var tipInParent = Vector3.Transform(Vector3.Normalize(_tip - origin), toParent);
        node.LocalRotation = Quaternion.Concatenate(_rest, FromTo(restInParent, tipInParent));
        _written = node.LocalRotation;
    }

    private void Integrate(float dt, Vector3 origin, Vector3 restDirection, float length)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling((dt / MaxSubStep) - 1e-4f));
        var h = dt / steps;
        var baseVelocity = (origin - _lastOrigin) / dt;
        var gravity = WorldGravity * GravityInfluence;
        var maxAngle = Math.Clamp(MaxAngle, 0f, 180f) * (MathF.PI / 180f);
        for (var s = 1; s <= steps; s++)
        {
            // The base and its rest direction move evenly through the frame.
            var f = (float)s / steps;
            var o = Vector3.Lerp(_lastOrigin, origin, f);
            var rd = Vector3.Lerp(_lastRestDirection, restDirection, f);
            rd = rd.LengthSquared() > 1e-12f ? Vector3.Normalize(rd) : restDirection;

            var accel = (Stiffness * (o + (rd * length) - _tip)) + (Damping * (baseVelocity - _velocity)) + gravity;
            var previous = _tip;
            var moved = _tip + ((_velocity + (accel * h)) * h);

            var offset = moved - o;
            var direction = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : rd;
            direction = ClampAngle(rd, direction, maxAngle);
            _tip = o + (direction * length);
            _velocity = (_tip - previous) / h;
        }
    }

    private static Vector3 ClampAngle(Vector3 from, Vector3 to, float maxAngle)
    {
        var cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle <= maxAngle)
        {
            return to;
        }

        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }

        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxAngle));
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.999999f)
        {
            var perpendicular = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(perpendicular), MathF.PI);
        }

        return Quaternion.Normalize(new Quaternion(Vector3.Cross(from, to), 1f + d));
    }
}
