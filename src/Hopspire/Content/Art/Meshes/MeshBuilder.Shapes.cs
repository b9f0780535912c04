using System.Numerics;

namespace Hopspire.Content.Art.Meshes;

/// <summary>The primitives, each centred on the local origin (boxes and panels face −z toward the camera).</summary>
public sealed partial class MeshBuilder
{
    private const float Epsilon = 1e-5f;

    // Each face of a box: outward normal = Cross(right, down), right and down as seen from outside.
    private static readonly (Vector3 Normal, Vector3 Right, Vector3 Down)[] BoxFaces =
    [
        (-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
    ];

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>
    /// (<paramref name="segments"/> steps per 45° of the rounding; 0 radius gives a sharp box). Faces stay flat, and each
    /// face is mapped in world units, one texture repeat per <paramref name="uvUnit"/>, so slabs tile evenly, unless
    /// <paramref name="faceUv"/> maps each point instead: it gets the face's outward normal and the point on the
    /// unrounded box, so every face keeps its own region of an atlas.
    /// </summary>
    public void RoundedBox(Vector3 size, float radius, int segments = 2, float uvUnit = 1f, Func<Vector3, Vector3, Vector2>? faceUv = null)
    {
        var half = size * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        Span<float> across = stackalloc float[(2 * segments) + 2];
        Span<float> down = stackalloc float[(2 * segments) + 2];
        foreach (var (normal, right, downDirection) in BoxFaces)
        {
            var nu = AxisCoordinates(Vector3.Dot(Vector3.Abs(right), half), r, segments, across);
            var nv = AxisCoordinates(Vector3.Dot(Vector3.Abs(downDirection), half), r, segments, down);
            var depth = Vector3.Dot(Vector3.Abs(normal), half);
            var first = VertexCount;
            for (var j = 0; j < nv; j++)
            {
                for (var i = 0; i < nu; i++)
                {
                    var p = (normal * depth) + (right * across[i]) + (downDirection * down[j]);
                    var q = Vector3.Clamp(p, -inner, inner);
                    var dir = p - q;
                    var n = r > 0f && dir.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(dir) : normal;
                    var uv = faceUv is null ? new Vector2(across[i], down[j]) / uvUnit : faceUv(normal, p);
                    AddVertex(r > 0f ? q + (n * r) : p, n, uv);
                }
            }

            for (var j = 0; j + 1 < nv; j++)
            {
                for (var i = 0; i + 1 < nu; i++)
                {
                    var a = first + (j * nu) + i;
                    AddQuad(a, a + 1, a + 1 + nu, a + nu);
                }
            }
        }
    }

    // Coordinates along one face axis: the rounding band at each end is spaced by equal angles.
    private static int AxisCoordinates(float half, float r, int segments, Span<float> into)
    {
        if (r <= 0f || segments <= 0)
        {
            into[0] = -half;
            into[1] = half;
            return 2;
        }

        var flat = half - r;
        var count = 0;
        for (var i = 0; i <= segments; i++)
        {
            into[count++] = -flat - (r * MathF.Tan((segments - i) * MathF.PI / (4f * segments)));
        }

        for (var i = flat > Epsilon ? 0 : 1; i <= segments; i++)
        {
            into[count++] = flat + (r * MathF.Tan(i * MathF.PI / (4f * segments)));
        }

        return count;
    }

    /// <summary>
    /// A surface of revolution about the y axis. Texture u runs once around (rightward as seen from −z), v down the
    /// profile by arc length.
    /// </summary>
    public void Lathe(Profile profile, int segments)
    {
        var points = profile.Points;
        Span<float> v = stackalloc float[points.Count];
        var total = 0f;
        for (var k = 0; k < points.Count; k++)
        {
            total += k == 0 ? 0f : Vector2.Distance(points[k].Position, points[k - 1].Position);
            v[k] = total;
        }

        var rings = new int[points.Count];
        for (var k = 0; k < points.Count; k++)
        {
            var p = points[k];
            if (k > 0 && Vector2.DistanceSquared(p.Position, points[k - 1].Position) < Epsilon * Epsilon && Vector2.Dot(p.Normal, points[k - 1].Normal) > 0.9999f)
            {
                // A segment continuing smoothly from the last one shares its ring.
                rings[k] = rings[k - 1];
                continue;
            }

            rings[k] = VertexCount;
            for (var j = 0; j <= segments; j++)
            {
                var phi = j * 2f * MathF.PI / segments;
                var (sin, cos) = MathF.SinCos(phi);
                AddVertex(
                    new Vector3(p.Position.X * cos, p.Position.Y, p.Position.X * sin),
                    new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin),
                    new Vector2(j / (float)segments, total > 0f ? v[k] / total : 0f));
            }
        }

        for (var k = 0; k + 1 < points.Count; k++)
        {
            var top = points[k].Position;
            var bottom = points[k + 1].Position;
            if (Vector2.DistanceSquared(top, bottom) < Epsilon * Epsilon)
            {
                continue;
            }

            var topOnAxis = top.X < Epsilon;
            var bottomOnAxis = bottom.X < Epsilon;
            for (var j = 0; j < segments; j++)
            {
                int a = rings[k] + j, b = a + 1, c = rings[k + 1] + j, d = c + 1;
                if (!topOnAxis)
                {
                    AddTriangle(a, b, c);
                }

                if (!bottomOnAxis)
                {
                    AddTriangle(b, d, c);
                }
            }
        }
    }

    public void Sphere(float radius, int segments = 16, int rings = 10) =>
        Lathe(new Profile().Arc(0f, 0f, radius, 90f, -90f, rings), segments);

    /// <summary>An ellipsoid with the given radii along x, y and z.</summary>
    public void Ellipsoid(Vector3 radii, int segments = 16, int rings = 10)
    {
        using (Place(Vector3.Zero, Quaternion.Identity, radii))
        {
            Sphere(1f, segments, rings);
        }
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall in all.</summary>
    public void Capsule(float radius, float height, int segments = 14, int capRings = 4)
    {
        var straight = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new Profile().Arc(0f, straight, radius, 90f, 0f, capRings);
        if (straight > 0f)
        {
            profile.Line(radius, straight, radius, -straight);
        }

        Lathe(profile.Arc(0f, -straight, radius, 0f, -90f, capRings), segments);
    }

    /// <summary>A cylinder along y with flat caps whose rims are rounded by <paramref name="rim"/>.</summary>
    public void Cylinder(float radius, float height, float rim = 0f, int segments = 16, int rimSteps = 3) =>
        Cone(radius, radius, height, rim, segments, rimSteps);

    /// <summary>
    /// A frustum along y from <paramref name="bottomRadius"/> to <paramref name="topRadius"/> with rims rounded by
    /// <paramref name="rim"/>; a zero top radius gives a cone with a rounded tip.
    /// </summary>
    public void Cone(float bottomRadius, float topRadius, float height, float rim = 0f, int segments = 16, int rimSteps = 3)
    {
        var h = height * 0.5f;
        var side = Vector2.Normalize(new Vector2(height, bottomRadius - topRadius));
        var profile = new Profile();
        if (rim <= 0f)
        {
            if (topRadius > Epsilon)
            {
                profile.Line(0f, h, topRadius, h);
            }

            profile.Line(topRadius, h, bottomRadius, -h);
            Lathe(profile.Line(bottomRadius, -h, 0f, -h), segments);
            return;
        }

        var sideDegrees = MathF.Atan2(side.Y, side.X) * 180f / MathF.PI;
        var topCentre = topRadius + (rim * (side.Y - 1f) / side.X);
        Vector2 topArcEnd;
        if (topCentre > 0f)
        {
            profile.Line(0f, h, topCentre, h).Arc(topCentre, h - rim, rim, 90f, sideDegrees, rimSteps);
            topArcEnd = new Vector2(topCentre, h - rim) + (rim * side);
        }
        else
        {
            // The rims meet: round the tip with a ball on the axis that touches the side.
            var tipCentre = h + ((side.X * topRadius) - rim) / side.Y;
            profile.Arc(0f, tipCentre, rim, 90f, sideDegrees, rimSteps * 2);
            topArcEnd = new Vector2(0f, tipCentre) + (rim * side);
        }

        var bottomCentre = bottomRadius - (rim * (1f + side.Y) / side.X);
        var bottomArcStart = new Vector2(bottomCentre, rim - h) + (rim * side);
        profile.Line(topArcEnd.X, topArcEnd.Y, bottomArcStart.X, bottomArcStart.Y)
            .Arc(bottomCentre, rim - h, rim, sideDegrees, -90f, rimSteps)
            .Line(bottomCentre, -h, 0f, -h);
        Lathe(profile, segments);
    }

    /// <summary>
    /// A tube swept along <paramref name="path"/> with a radius per point, its ends closed by rounded caps (tails,
    /// scarf ends). Frames are carried along the path without twisting.
    /// </summary>
    public void Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides = 10)
    {
        var count = path.Length;
        var first = VertexCount;
        var tangent = Vector3.Normalize(path[1] - path[0]);
        var normal = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        normal = Vector3.Normalize(normal);
        Span<Vector3> tangents = stackalloc Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var t = Vector3.Normalize(path[Math.Min(i + 1, count - 1)] - path[Math.Max(i - 1, 0)]);
            tangents[i] = t;
            normal = Vector3.Normalize(normal - (t * Vector3.Dot(normal, t)));
            var binormal = Vector3.Cross(t, normal);
            for (var j = 0; j <= sides; j++)
            {
                var (sin, cos) = MathF.SinCos(j * 2f * MathF.PI / sides);
                var dir = (normal * cos) + (binormal * sin);
                AddVertex(path[i] + (dir * radii[i]), dir, new Vector2(j / (float)sides, i / (float)(count - 1)));
            }
        }

        var row = sides + 1;
        for (var i = 0; i + 1 < count; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                int a = first + (i * row) + j, b = a + 1, c = a + row, d = c + 1;
                AddTriangle(a, b, c);
                AddTriangle(b, d, c);
            }
        }

        var start = AddVertex(path[0] - (tangents[0] * radii[0] * 0.8f), -tangents[0], new Vector2(0.5f, 0f));
        var end = AddVertex(path[count - 1] + (tangents[count - 1] * radii[count - 1] * 0.8f), tangents[count - 1], new Vector2(0.5f, 1f));
        var last = first + ((count - 1) * row);
        for (var j = 0; j < sides; j++)
        {
            AddTriangle(first + j + 1, first + j, start);
            AddTriangle(last + j, last + j + 1, end);
        }
    }

    /// <summary>A ring about the y axis.</summary>
    public void Torus(float majorRadius, float minorRadius, int segments = 24, int sides = 10) =>
        Lathe(new Profile().Arc(majorRadius, 0f, minorRadius, 90f, -270f, sides), segments);

    /// <summary>
    /// A flat rounded rectangle in the xy plane facing −z; with a <paramref name="thickness"/> it is a closed slab with
    /// smooth rounded sides, without one a single face.
    /// </summary>
    public void Panel(float width, float height, float cornerRadius, float thickness = 0f, int cornerSteps = 4)
    {
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(width, height) * 0.5f);
        var hx = (width * 0.5f) - r;
        var hy = (height * 0.5f) - r;
        Vector2[] outline;
        if (r <= 0f || cornerSteps <= 0)
        {
            outline = [new(hx, hy), new(hx, -hy), new(-hx, -hy), new(-hx, hy)];
        }
        else
        {
            // Clockwise as seen from the front: top right, bottom right, bottom left, top left.
            outline = new Vector2[4 * (cornerSteps + 1)];
            ReadOnlySpan<Vector2> centres = [new(hx, hy), new(hx, -hy), new(-hx, -hy), new(-hx, hy)];
            var k = 0;
            for (var corner = 0; corner < 4; corner++)
            {
                for (var i = 0; i <= cornerSteps; i++)
                {
                    var a = (90f - (corner * 90f) - (i * 90f / cornerSteps)) * MathF.PI / 180f;
                    outline[k++] = centres[corner] + (r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
            }
        }

        // Fully rounded ends make neighbouring corner arcs meet in one point; keep it once.
        var distinct = new List<Vector2>(outline.Length);
        foreach (var p in outline)
        {
            if (distinct.Count == 0 || Vector2.DistanceSquared(distinct[^1], p) > Epsilon * Epsilon)
            {
                distinct.Add(p);
            }
        }

        if (distinct.Count > 1 && Vector2.DistanceSquared(distinct[0], distinct[^1]) <= Epsilon * Epsilon)
        {
            distinct.RemoveAt(distinct.Count - 1);
        }

        outline = [.. distinct];
        if (thickness > 0f)
        {
            Extrude(outline, thickness, 0f, 60f);
            return;
        }

        FrontCap(outline, Vector2.Zero, 0f, new Vector2(-width, -height) * 0.5f, new Vector2(width, height));
    }

    /// <summary>
    /// A prism from an outline in the xy plane that is star-shaped around its centroid, front face at −z.
    /// <paramref name="bevel"/> chamfers the front and back edges; side normals are smoothed between edges that meet
    /// at less than <paramref name="creaseDegrees"/>.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> outline, float depth, float bevel = 0f, float creaseDegrees = 30f)
    {
        var n = outline.Length;
        var pts = new Vector2[n];
        outline.CopyTo(pts);
        if (SignedArea(pts) > 0f)
        {
            Array.Reverse(pts);
        }

        var centre = Vector2.Zero;
        foreach (var p in pts)
        {
            centre += p;
        }

        centre /= n;
        var edgeNormals = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            edgeNormals[i] = Vector2.Normalize(new Vector2(-d.Y, d.X));
        }

        var cos = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var vertexNormals = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            vertexNormals[i] = Vector2.Normalize(edgeNormals[(i + n - 1) % n] + edgeNormals[i]);
        }

        var half = depth * 0.5f;
        var b = Math.Clamp(bevel, 0f, half * 0.9f);
        var inset = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            inset[i] = pts[i] - (vertexNormals[i] * b);
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var size = max - min;
        FrontCap(inset, centre, -half, min, size);
        BackCap(inset, centre, half, min, size);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var e = edgeNormals[i];
            var n0 = Vector2.Dot(edgeNormals[(i + n - 1) % n], e) > cos ? vertexNormals[i] : e;
            var n1 = Vector2.Dot(edgeNormals[j], e) > cos ? vertexNormals[j] : e;
            SideQuad(pts[i], pts[j], -half + b, half - b, new Vector3(n0, 0f), new Vector3(n1, 0f));
            if (b > 0f)
            {
                var front = Vector3.Normalize(new Vector3(e, -1f));
                var back = Vector3.Normalize(new Vector3(e, 1f));
                SideQuad(inset[i], inset[j], pts[i], pts[j], -half, -half + b, front);
                SideQuad(pts[i], pts[j], inset[i], inset[j], half - b, half, back);
            }
        }
    }

    private void FrontCap(ReadOnlySpan<Vector2> clockwise, Vector2 centre, float z, Vector2 min, Vector2 size)
    {
        var c = AddVertex(new Vector3(centre, z), -Vector3.UnitZ, PanelUv(centre, min, size, false));
        var first = VertexCount;
        foreach (var p in clockwise)
        {
            AddVertex(new Vector3(p, z), -Vector3.UnitZ, PanelUv(p, min, size, false));
        }

        for (var i = 0; i < clockwise.Length; i++)
        {
            AddTriangle(c, first + i, first + ((i + 1) % clockwise.Length));
        }
    }

    private void BackCap(ReadOnlySpan<Vector2> clockwise, Vector2 centre, float z, Vector2 min, Vector2 size)
    {
        var c = AddVertex(new Vector3(centre, z), Vector3.UnitZ, PanelUv(centre, min, size, true));
        var first = VertexCount;
        foreach (var p in clockwise)
        {
            AddVertex(new Vector3(p, z), Vector3.UnitZ, PanelUv(p, min, size, true));
        }

        for (var i = 0; i < clockwise.Length; i++)
        {
            AddTriangle(c, first + ((i + 1) % clockwise.Length), first + i);
        }
    }

    // Maps a point of an outline to 0 … 1 over its bounds, v down; the back face is mirrored so it reads unflipped.
    private static Vector2 PanelUv(Vector2 p, Vector2 min, Vector2 size, bool back)
    {
        var u = (p.X - min.X) / MathF.Max(size.X, Epsilon);
        return new Vector2(back ? 1f - u : u, 1f - ((p.Y - min.Y) / MathF.Max(size.Y, Epsilon)));
    }

    private void SideQuad(Vector2 p0, Vector2 p1, float z0, float z1, Vector3 n0, Vector3 n1)
    {
        var length = Vector2.Distance(p0, p1);
        var a = AddVertex(new Vector3(p0, z0), n0, new Vector2(0f, 0f));
        var b = AddVertex(new Vector3(p0, z1), n0, new Vector2(0f, z1 - z0));
        var c = AddVertex(new Vector3(p1, z1), n1, new Vector2(length, z1 - z0));
        var d = AddVertex(new Vector3(p1, z0), n1, new Vector2(length, 0f));
        AddQuad(a, b, c, d);
    }

    // A band between two outlines at two depths (the chamfers), one flat normal.
    private void SideQuad(Vector2 near0, Vector2 near1, Vector2 far0, Vector2 far1, float zNear, float zFar, Vector3 normal)
    {
        var a = AddVertex(new Vector3(near0, zNear), normal, Vector2.Zero);
        var b = AddVertex(new Vector3(far0, zFar), normal, Vector2.UnitY);
        var c = AddVertex(new Vector3(far1, zFar), normal, Vector2.One);
        var d = AddVertex(new Vector3(near1, zNear), normal, Vector2.UnitX);
        AddQuad(a, b, c, d);
    }

    private static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        return area * 0.5f;
    }
}
