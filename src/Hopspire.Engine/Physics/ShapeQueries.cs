/*
 * Tests spheres and oriented boxes against each other and against rays, using only geometry passed
 * in, so nothing is kept between calls. Contact picks a routine by the two shape kinds and yields
 * a normal and signed depth from the first shape's point of view; Ray does the same by one kind
 * and yields a distance and surface normal. Box pairs go through a separating-axis search that
 * carries the shallowest axis along in ref parameters, and box rays narrow an entry-to-exit
 * interval one axis at a time. RayBounds narrows an interval the same way for axis-aligned boxes
 * but answers only yes or no. Axes and ray directions must be unit length, because projections
 * onto them are read as world distances.
 */
using System.Numerics;

namespace Hopspire.Engine;

/// <summary>Overlap, penetration and ray tests between collider shapes.</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Edge axes of the box test win only when clearly shallower than the best face axis, so resting faces keep
    /// their face normal instead of flickering to an edge pair.
    /// </summary>
    private const float EdgeAxisRelativeTolerance = 0.95f;
    /// <summary>
    /// The relative factor has no effect when the best overlap is zero, so this fixed part still
    /// keeps an equal edge axis from winning there.
    /// </summary>
    private const float EdgeAxisAbsoluteTolerance = 1e-3f;

    /// <summary>
    /// Whether <paramref name="body"/> and <paramref name="other"/> overlap or lie closer than <paramref name="margin"/>.
    /// <paramref name="normal"/> is the unit direction that moves <paramref name="body"/> out of <paramref name="other"/>
    /// along the least penetration, <paramref name="depth"/> how far (negative while they are apart within the margin).
    /// </summary>
    public static bool Contact(in ColliderShape body, in ColliderShape other, float margin, out Vector3 normal, out float depth)
    {
        // A shape that is not a sphere is treated as a box, so a new shape kind would need its own
        // branches here and in Ray.
        if (body.Kind == ShapeKind.Sphere)
        {
            return other.Kind == ShapeKind.Sphere
                ? SphereSphere(body.Center, body.Radius, other.Center, other.Radius, margin, out normal, out depth)
                : SphereBox(body.Center, body.Radius, other, margin, out normal, out depth);
        }

        if (other.Kind == ShapeKind.Sphere)
        {
            // The sphere test pushes the sphere out of the box; the box leaves the other way.
            var hit = SphereBox(other.Center, other.Radius, body, margin, out var n, out depth);
            normal = -n;
            return hit;
        }

        return BoxBox(body, other, margin, out normal, out depth);
    }

    /// <summary>
    /// The margin widens only the acceptance test, not the depth. With radii 1 and 0.5 and centres
    /// 1.2 apart the depth is 0.3; at 1.55 apart with margin 0.1 it is still a contact, of depth
    /// -0.05.
    /// </summary>
    private static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb, float margin, out Vector3 normal, out float depth)
    {
        var d = a - b;
        var distSq = d.LengthSquared();
        var reach = ra + rb + margin;
        if (distSq > reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        var dist = MathF.Sqrt(distSq);
        // Coinciding centres give no direction and dividing by their distance would produce NaN,
        // so the sphere is pushed along world up instead.
        normal = dist > 1e-12f ? d / dist : Vector3.UnitY;
        depth = ra + rb - dist;
        return true;
    }

    private static bool SphereBox(Vector3 center, float radius, in ColliderShape box, float margin, out Vector3 normal, out float depth)
    {
        var rel = center - box.Center;
        // Dot products with the box axes give the centre in box coordinates, where clamping to the
        // half extents finds the nearest point of the box.
        var local = new Vector3(Vector3.Dot(rel, box.AxisX), Vector3.Dot(rel, box.AxisY), Vector3.Dot(rel, box.AxisZ));
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        var diff = local - clamped;
        var distSq = diff.LengthSquared();
        // The difference is zero when the centre lies in or on the box, which leaves no direction
        // to normalise; that case is handled by the face gaps below.
        if (distSq > 0f)
        {
            var reach = radius + margin;
            if (distSq > reach * reach)
            {
                normal = default;
                depth = 0f;
                return false;
            }

            var dist = MathF.Sqrt(distSq);
            var n = diff / dist;
            // The direction was found in box coordinates and is turned back to world space through
            // the axes.
            normal = (box.AxisX * n.X) + (box.AxisY * n.Y) + (box.AxisZ * n.Z);
            depth = radius - dist;
            return true;
        }

        // The centre is inside the box: leave through the nearest face.
        var gx = h.X - MathF.Abs(local.X);
        var gy = h.Y - MathF.Abs(local.Y);
        var gz = h.Z - MathF.Abs(local.Z);
        // With half extents (2, 1, 3) and a local centre of (0.5, -0.8, 0) the gaps are 1.5, 0.2
        // and 3, so the sphere leaves along -Y with depth radius + 0.2. Ties go to X, then Y.
        if (gx <= gy && gx <= gz)
        {
            normal = box.AxisX * (local.X < 0f ? -1f : 1f);
            depth = radius + gx;
        }
        else if (gy <= gz)
        {
            normal = box.AxisY * (local.Y < 0f ? -1f : 1f);
            depth = radius + gy;
        }
        else
        {
            normal = box.AxisZ * (local.Z < 0f ? -1f : 1f);
            depth = radius + gz;
        }

        return true;
    }

    private static bool BoxBox(in ColliderShape a, in ColliderShape b, float margin, out Vector3 normal, out float depth)
    {
        // Points from b to a, so the sign of its projection on an axis tells which way a must move
        // to get out of b.
        var d = a.Center - b.Center;
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        var bestSign = 1f;
        normal = default;
        depth = 0f;

        // Any separating axis ends the search. The six face axes must come before the nine edge
        // pairs, because an edge is accepted only by comparison with the best overlap so far.
        if (!FaceAxis(a, b, a.AxisX, d, margin, ref best, ref bestAxis, ref bestSign)
            || !FaceAxis(a, b, a.AxisY, d, margin, ref best, ref bestAxis, ref bestSign)
            || !FaceAxis(a, b, a.AxisZ, d, margin, ref best, ref bestAxis, ref bestSign)
            || !FaceAxis(a, b, b.AxisX, d, margin, ref best, ref bestAxis, ref bestSign)
            || !FaceAxis(a, b, b.AxisY, d, margin, ref best, ref bestAxis, ref bestSign)
            || !FaceAxis(a, b, b.AxisZ, d, margin, ref best, ref bestAxis, ref bestSign)
            || !EdgeAxes(a, b, a.AxisX, d, margin, ref best, ref bestAxis, ref bestSign)
            || !EdgeAxes(a, b, a.AxisY, d, margin, ref best, ref bestAxis, ref bestSign)
            || !EdgeAxes(a, b, a.AxisZ, d, margin, ref best, ref bestAxis, ref bestSign))
        {
            return false;
        }

        normal = bestAxis * bestSign;
        depth = best;
        return true;
    }

    private static bool FaceAxis(in ColliderShape a, in ColliderShape b, Vector3 axis, Vector3 d, float margin, ref float best, ref Vector3 bestAxis, ref float bestSign)
    {
        var dist = Vector3.Dot(d, axis);
        var overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(dist);
        // A gap as wide as the margin already separates, so with margin 0 boxes that merely touch
        // are not in contact.
        if (overlap <= -margin)
        {
            return false;
        }

        // The strict comparison keeps the earlier axis on a tie, so a's faces are preferred to
        // b's.
        if (overlap < best)
        {
            best = overlap;
            bestAxis = axis;
            bestSign = dist < 0f ? -1f : 1f;
        }

        return true;
    }

    private static bool EdgeAxes(in ColliderShape a, in ColliderShape b, Vector3 edgeOfA, Vector3 d, float margin, ref float best, ref Vector3 bestAxis, ref float bestSign) =>
        EdgeAxis(a, b, Vector3.Cross(edgeOfA, b.AxisX), d, margin, ref best, ref bestAxis, ref bestSign)
        && EdgeAxis(a, b, Vector3.Cross(edgeOfA, b.AxisY), d, margin, ref best, ref bestAxis, ref bestSign)
        && EdgeAxis(a, b, Vector3.Cross(edgeOfA, b.AxisZ), d, margin, ref best, ref bestAxis, ref bestSign);

    private static bool EdgeAxis(in ColliderShape a, in ColliderShape b, Vector3 axis, Vector3 d, float margin, ref float best, ref Vector3 bestAxis, ref float bestSign)
    {
        var lengthSq = axis.LengthSquared();
        if (lengthSq < 1e-6f)
        {
            // Parallel edges: the face axes already cover this direction.
            return true;
        }

        // A cross product of unit axes is as long as the sine of their angle, so without
        // normalising the projected overlap would be scaled down and look too shallow.
        axis /= MathF.Sqrt(lengthSq);
        var dist = Vector3.Dot(d, axis);
        var overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(dist);
        if (overlap <= -margin)
        {
            return false;
        }

        // With a best overlap of 0.1 an edge needs less than 0.094 to take over. An accepted edge
        // becomes the new best, so later edges must beat it by the same rule.
        if (overlap < (best * EdgeAxisRelativeTolerance) - EdgeAxisAbsoluteTolerance)
        {
            best = overlap;
            bestAxis = axis;
            bestSign = dist < 0f ? -1f : 1f;
        }

        return true;
    }

    /// <summary>
    /// The first point where the ray from <paramref name="origin"/> along the unit <paramref name="direction"/> meets the
    /// shape. A ray that starts inside hits at distance 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Ray(in ColliderShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        return shape.Kind == ShapeKind.Sphere
            ? RaySphere(shape.Center, shape.Radius, origin, direction, out distance, out normal)
            : RayBox(shape, origin, direction, out distance, out normal);
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - (radius * radius);
        distance = 0f;
        normal = default;
        // An origin on the surface counts as inside too, even if the ray points away.
        if (c <= 0f)
        {
            normal = -direction;
            return true;
        }

        var disc = (b * b) - c;
        // From outside, a positive b means the ray is heading away from the centre, and a negative
        // discriminant means its line passes the sphere by.
        if (b > 0f || disc < 0f)
        {
            return false;
        }

        // The smaller root is the near side. From 5 units in front of a sphere of radius 1, b is
        // -5, c is 24 and the discriminant is 1, giving distance 4.
        distance = -b - MathF.Sqrt(disc);
        var n = origin + (direction * distance) - center;
        var len = n.Length();
        normal = len > 1e-12f ? n / len : -direction;
        return true;
    }

    private static bool RayBox(in ColliderShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var rel = origin - box.Center;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterNormal = -direction;
        distance = 0f;
        normal = default;
        // The ray is inside the box only while it is within all three slabs at once. An exit below
        // zero means the box lies wholly behind the origin.
        if (!Slab(Vector3.Dot(rel, box.AxisX), Vector3.Dot(direction, box.AxisX), box.HalfExtents.X, box.AxisX, ref tEnter, ref tExit, ref enterNormal)
            || !Slab(Vector3.Dot(rel, box.AxisY), Vector3.Dot(direction, box.AxisY), box.HalfExtents.Y, box.AxisY, ref tEnter, ref tExit, ref enterNormal)
            || !Slab(Vector3.Dot(rel, box.AxisZ), Vector3.Dot(direction, box.AxisZ), box.HalfExtents.Z, box.AxisZ, ref tEnter, ref tExit, ref enterNormal)
            || tExit < 0f)
        {
            return false;
        }

        // Entry at or before the origin, with the exit not behind it, means the ray starts in or
        // on the box.
        if (tEnter <= 0f)
        {
            normal = -direction;
            return true;
        }

        distance = tEnter;
        normal = enterNormal;
        return true;
    }

    private static bool Slab(float o, float d, float h, Vector3 axis, ref float tEnter, ref float tExit, ref Vector3 enterNormal)
    {
        // A ray parallel to the slab never crosses its planes, and dividing could give infinity or
        // NaN; it either stays between them, leaving the interval as it is, or misses.
        if (MathF.Abs(d) < 1e-12f)
        {
            return MathF.Abs(o) <= h;
        }

        var sign = d > 0f ? 1f : -1f;
        // The sign selects the plane met first. For o = -5, d = 1, h = 1 the ray enters at 4 and
        // exits at 6, with the normal along the negative axis, against the ray.
        var near = ((-sign * h) - o) / d;
        var far = ((sign * h) - o) / d;
        if (near > tEnter)
        {
            tEnter = near;
            enterNormal = axis * -sign;
        }

        tExit = MathF.Min(tExit, far);
        return tEnter <= tExit;
    }

    /// <summary>Whether the ray along the unit <paramref name="direction"/> reaches the axis-aligned box within <paramref name="maxDistance"/>.</summary>
    public static bool RayBounds(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Starting the interval at 0 and maxDistance rules out boxes behind the origin or out of
        // reach, and lets a ray that starts inside pass.
        var enter = 0f;
        var exit = maxDistance;
        return AxisSpan(min.X, max.X, origin.X, direction.X, ref enter, ref exit)
            && AxisSpan(min.Y, max.Y, origin.Y, direction.Y, ref enter, ref exit)
            && AxisSpan(min.Z, max.Z, origin.Z, direction.Z, ref enter, ref exit);
    }

    private static bool AxisSpan(float min, float max, float o, float d, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }

        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        // A negative direction meets the max plane first, so the two crossings are ordered by Min
        // and Max rather than by name.
        enter = MathF.Max(enter, MathF.Min(t1, t2));
        exit = MathF.Min(exit, MathF.Max(t1, t2));
        return enter <= exit;
    }
}
