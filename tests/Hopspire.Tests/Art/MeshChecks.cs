using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Tests.Art;

/// <summary>Geometry checks shared by the art tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Indices in range, unit normals, no degenerate triangles, and every triangle wound as a front face: its
    /// Cross(b − a, c − a) points the same way as its vertex normals.
    /// </summary>
    public static void AssertWellFormed(Mesh mesh)
    {
        var v = mesh.Vertices;
        Assert.True(mesh.Indices.Length % 3 == 0 && mesh.Indices.Length > 0, $"{mesh.Name}: no triangles");
        foreach (var index in mesh.Indices)
        {
            Assert.InRange(index, 0, v.Length - 1);
        }

        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(cross.Length() > 1e-9f, $"{mesh.Name}: triangle {t / 3} is degenerate");
            var vertexNormal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, vertexNormal) > 0f, $"{mesh.Name}: triangle {t / 3} is wound against its normals");
        }
    }

    /// <summary>For a closed convex shape: every normal points away from the centre of its vertices.</summary>
    public static void AssertNormalsPointOutward(Mesh mesh)
    {
        var centre = Vector3.Zero;
        foreach (var p in mesh.Vertices)
        {
            centre += p;
        }

        centre /= mesh.Vertices.Length;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - centre) > 0f, $"{mesh.Name}: normal {i} points inward");
        }
    }

    public static IEnumerable<MeshRenderer> Renderers(GameObject root) => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>Bounds of every renderer in the tree, in the root's space.</summary>
    public static Bounds TreeBounds(GameObject root)
    {
        Bounds? all = null;
        foreach (var r in Renderers(root))
        {
            var local = r.Transform.LocalToWorldMatrix * root.Transform.WorldToLocalMatrix;
            var b = r.Mesh!.Bounds.Transformed(local);
            all = all is { } sofar ? sofar.Encapsulate(b) : b;
        }

        return all ?? default;
    }
}
