using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Portraits;

/// <summary>
/// Draws the vertex-coloured meshes of a model tree into a picture on the CPU, with a depth buffer and soft lighting
/// (one warm key light and a sky-coloured fill), seen straight along +z through an orthographic lens. Surfaces whose
/// normals face away are skipped, so the models' inverted outline shells show as a navy rim around the silhouette.
/// Used for still pictures made at load time (it runs the same with and without a GPU).
/// </summary>
internal static class MeshRasterizer
{
    private static readonly Vector3 KeyLight = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));
    private static readonly Vector3 KeyColour = new(1.0f, 0.95f, 0.86f);
    private static readonly Vector3 FillColour = new(0.62f, 0.68f, 0.8f);

    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, Vector4 Colour);

    /// <summary>
    /// Renders <paramref name="root"/>'s meshes turned by <paramref name="view"/> into a square of
    /// <paramref name="size"/> pixels, the model's box filling <paramref name="fill"/> of it and its centre moved by
    /// <paramref name="shift"/> (fractions of the size, y up). Pixels the model does not cover are transparent.
    /// </summary>
    public static Color32[] Render(GameObject root, int size, Quaternion view, float fill, Vector2 shift)
    {
        var triangles = Collect(root, view, out var min, out var max);
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        var scale = extent <= 0f ? 1f : size * fill / extent;
        var centre = (min + max) * 0.5f;
        var offset = new Vector2((size * 0.5f) + (shift.X * size), (size * 0.5f) - (shift.Y * size));

        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        var colour = new Vector4[size * size];
        for (var t = 0; t < triangles.Count; t += 3)
        {
            Draw(triangles[t], triangles[t + 1], triangles[t + 2], size, scale, centre, offset, depth, colour);
        }

        var pixels = new Color32[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = Vector4.Clamp(colour[i], Vector4.Zero, Vector4.One) * 255f;
            pixels[i] = new Color32((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        }

        return pixels;
    }

    /// <summary>Halves a square picture with a box filter (colours weighted by coverage), for smooth edges.</summary>
    public static Color32[] Downsample(Color32[] pixels, int size)
    {
        var half = size / 2;
        var result = new Color32[half * half];
        for (var y = 0; y < half; y++)
        {
            for (var x = 0; x < half; x++)
            {
                var sum = Vector4.Zero;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var p = pixels[(((y * 2) + dy) * size) + (x * 2) + dx];
                        var a = p.A / 255f;
                        sum += new Vector4(p.R * a, p.G * a, p.B * a, a);
                    }
                }

                var alpha = sum.W / 4f;
                result[(y * half) + x] = alpha <= 0f
                    ? new Color32(255, 255, 255, 0)
                    : new Color32((byte)(sum.X / sum.W), (byte)(sum.Y / sum.W), (byte)(sum.Z / sum.W), (byte)MathF.Round(alpha * 255f));
            }
        }

        return result;
    }

    private static List<Vertex> Collect(GameObject root, Quaternion view, out Vector3 min, out Vector3 max)
    {
        var triangles = new List<Vertex>(8192);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var rootInverse = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var turn = Matrix4x4.CreateFromQuaternion(view);
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var m = renderer.Transform.LocalToWorldMatrix * rootInverse * turn;
            var tint = renderer.SharedMaterial?.Color ?? Color.White;
            var vertices = mesh.Vertices;
            var indices = mesh.Indices;
            for (var i = 0; i < indices.Length; i++)
            {
                var v = indices[i];
                var p = Vector3.Transform(vertices[v], m);
                var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], m));
                var c = mesh.Colors[v];
                triangles.Add(new Vertex(p, n, new Vector4(c.R / 255f * tint.R, c.G / 255f * tint.G, c.B / 255f * tint.B, c.A / 255f * tint.A)));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return triangles;
    }

    private static void Draw(Vertex a, Vertex b, Vertex c, int size, float scale, Vector3 centre, Vector2 offset, float[] depth, Vector4[] colour)
    {
        // The lens looks along +z: a surface faces it when its normal points to -z.
        if (a.Normal.Z + b.Normal.Z + c.Normal.Z > 0f)
        {
            return;
        }

        var pa = Project(a.Position, scale, centre, offset);
        var pb = Project(b.Position, scale, centre, offset);
        var pc = Project(c.Position, scale, centre, offset);
        var area = Edge(pa, pb, pc);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var wa = Edge(pb, pc, p) / area;
                var wb = Edge(pc, pa, p) / area;
                var wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                {
                    continue;
                }

                var z = (a.Position.Z * wa) + (b.Position.Z * wb) + (c.Position.Z * wc);
                var i = (y * size) + x;
                if (z >= depth[i])
                {
                    continue;
                }

                depth[i] = z;
                var n = Vector3.Normalize((a.Normal * wa) + (b.Normal * wb) + (c.Normal * wc));
                var albedo = (a.Colour * wa) + (b.Colour * wb) + (c.Colour * wc);
                colour[i] = new Vector4(Shade(new Vector3(albedo.X, albedo.Y, albedo.Z), n), 1f);
            }
        }
    }

    /// <summary>Key light, sky fill from above, and a little wrap so the shadow side stays soft.</summary>
    private static Vector3 Shade(Vector3 albedo, Vector3 n)
    {
        var key = MathF.Max(0f, (Vector3.Dot(n, KeyLight) + 0.25f) / 1.25f);
        var sky = 0.55f + (0.45f * n.Y);
        return albedo * ((KeyColour * (0.68f * key)) + (FillColour * (0.5f * sky)) + new Vector3(0.1f));
    }

    private static Vector2 Project(Vector3 p, float scale, Vector3 centre, Vector2 offset) =>
        new(offset.X + ((p.X - centre.X) * scale), offset.Y - ((p.Y - centre.Y) * scale));

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
}
