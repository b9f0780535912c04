/*
 * Generates meshes centred on the origin. Each shape lists positions, normals and texture
 * coordinates in step, plus triangle indices, and Build adds the white colours and makes the Mesh,
 * whose constructor requires equal counts per vertex. The shapes share one winding: the cross
 * product of a triangle's first two edges points along the normal, so a new shape must keep that
 * order.
 */
using System.Numerics;

namespace Hopspire.Engine;

/// <summary>Unit primitives (a cube of side 1, a sphere of diameter 1, a quad of side 1 facing −z), white vertices.</summary>
public static class Primitives
{
    public static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so that (u × v) points along n; clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            // For n = +X this gives u = −Z and v = +Y. The Y faces take X as u because Y × n would
            // be zero there and flatten the face.
            var v = Vector3.Cross(n, u);
            // Faces share no vertices, since a corner needs a different normal on each face: 6 × 4
            // = 24 vertices.
            var start = vertices.Count;
            for (var i = 0; i < 4; i++)
            {
                var su = (i == 1 || i == 2) ? 0.5f : -0.5f;
                var sv = i >= 2 ? 0.5f : -0.5f;
                vertices.Add((n * 0.5f) + (u * su) + (v * sv));
                normals.Add(n);
                uvs.Add(new Vector2(su + 0.5f, 0.5f - sv));
            }

            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return Build("Cube", vertices, normals, uvs, indices);
    }

    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The last column repeats the first one's positions with u = 1 instead of 0, so the
            // texture closes at the seam; the defaults give 17 × 25 = 425 vertices.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // With 24 segments a row holds 25 vertices, so r = 1, s = 2 gives a = 27 and, one
                // ring below, b = 52.
                var a = (r * row) + s;
                var b = a + row;
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }

        return Build("Sphere", vertices, normals, uvs, indices);
    }

    public static Mesh Quad()
    {
        // Going up before going across is what turns the winding towards −z.
        Vector3[] v = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];
        var n = -Vector3.UnitZ;
        return Build("Quad", [.. v], [n, n, n, n], [new(0, 1), new(0, 0), new(1, 0), new(1, 1)], [0, 1, 2, 0, 2, 3]);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        var colors = new Color32[vertices.Count];
        Array.Fill(colors, new Color32(255, 255, 255));
        return new Mesh(name, [.. vertices], [.. normals], [.. uvs], colors, [.. indices]);
    }
}
