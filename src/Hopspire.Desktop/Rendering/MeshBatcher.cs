using Hopspire.Engine;
using Vector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// Joins the opaque meshes of a camera pass that look alike (same texture and material settings, same lighting path)
/// into one draw each: their vertices are placed in the world on the CPU into vertex and index arrays that are reused
/// from frame to frame and streamed with the draw.
/// </summary>
internal sealed class MeshBatcher
{
    /// <summary>Larger meshes are drawn on their own from their static buffers.</summary>
    public const int MaxMeshVertices = 4096;

    private readonly List<Batch> _batches = new(32);
    private int[] _batchOf = new int[256];
    // Room for the busiest pass seen (a stage with its floors, coins and present box: about 9,000 vertices and 36,000
    // indices) made up front, so play never grows them.
    private VertexPositionNormalColorTexture[] _vertexScratch = new VertexPositionNormalColorTexture[16384];
    private int[] _indexScratch = new int[65536];

    public VertexPositionNormalColorTexture[] Vertices => _vertexScratch;

    /// <summary>Indices of each batch, counted from the batch's first vertex.</summary>
    public int[] Indices => _indexScratch;

    /// <summary>
    /// Groups <paramref name="items"/> (drawn in their order) and fills the joined batches. Afterwards
    /// <see cref="BatchOf"/> tells for each item the batch that draws it, or -1 when it is drawn on its own.
    /// </summary>
    public void Build(List<GpuRenderer.DrawItem> items, Func<Hopspire.Engine.Mesh, bool> perPixelLighting)
    {
        _batches.Clear();
        if (_batchOf.Length < items.Count)
        {
            _batchOf = new int[Math.Max(items.Count, _batchOf.Length * 2)];
        }

        for (var k = 0; k < items.Count; k++)
        {
            _batchOf[k] = -1;
            var mr = items[k].Renderer;
            var material = mr.SharedMaterial!;
            var mesh = mr.Mesh!;
            if (mesh.Vertices.Length > MaxMeshVertices || mesh.Indices.Length == 0
                || material.MainTextureOffset != System.Numerics.Vector2.Zero || material.MainTextureScale != System.Numerics.Vector2.One)
            {
                continue;
            }

            var perPixel = material.Lit && perPixelLighting(mesh);
            var found = -1;
            for (var b = 0; b < _batches.Count && found < 0; b++)
            {
                if (_batches[b].PerPixel == perPixel && SameLook(_batches[b].Material, material))
                {
                    found = b;
                }
            }

            if (found < 0)
            {
                found = _batches.Count;
                _batches.Add(new Batch(material, perPixel, k));
            }

            _batchOf[k] = found;
            _batches[found] = _batches[found] with { Count = _batches[found].Count + 1 };
        }

        var vertexCount = 0;
        var indexCount = 0;
        for (var k = 0; k < items.Count; k++)
        {
            var b = _batchOf[k];
            if (b >= 0 && _batches[b].Count < 2)
            {
                _batchOf[k] = -1;
            }
            else if (b >= 0)
            {
                vertexCount += items[k].Renderer.Mesh!.Vertices.Length;
                indexCount += items[k].Renderer.Mesh!.Indices.Length;
            }
        }

        if (indexCount == 0)
        {
            return;
        }

        Fill(items, vertexCount, indexCount);
    }

    /// <summary>The batch that draws item <paramref name="item"/>, or -1.</summary>
    public int BatchOf(int item) => _batchOf[item];

    public Batch this[int batch] => _batches[batch];

    private void Fill(List<GpuRenderer.DrawItem> items, int vertexCount, int indexCount)
    {
        if (_vertexScratch.Length < vertexCount)
        {
            _vertexScratch = new VertexPositionNormalColorTexture[Math.Max(vertexCount, _vertexScratch.Length * 2)];
        }

        if (_indexScratch.Length < indexCount)
        {
            _indexScratch = new int[Math.Max(indexCount, _indexScratch.Length * 2)];
        }

        var v = 0;
        var n = 0;
        for (var b = 0; b < _batches.Count; b++)
        {
            if (_batches[b].Count < 2)
            {
                continue;
            }

            var firstVertex = v;
            var firstIndex = n;
            for (var k = _batches[b].FirstItem; k < items.Count; k++)
            {
                if (_batchOf[k] != b)
                {
                    continue;
                }

                var mr = items[k].Renderer;
                n = Append(mr.Mesh!, mr.Transform.LocalToWorldMatrix, v, v - firstVertex, n);
                v += mr.Mesh!.Vertices.Length;
            }

            _batches[b] = _batches[b] with { FirstVertex = firstVertex, VertexCount = v - firstVertex, FirstIndex = firstIndex, IndexCount = n - firstIndex };
        }
    }

    /// <summary>
    /// Writes the mesh placed by <paramref name="world"/> at vertex <paramref name="at"/>, its indices counted from
    /// <paramref name="baseVertex"/>; returns the next index slot.
    /// </summary>
    private int Append(Hopspire.Engine.Mesh mesh, System.Numerics.Matrix4x4 world, int at, int baseVertex, int next)
    {
        // Normals go through the inverse transpose, so a stretched mesh keeps them perpendicular to its faces; the
        // shader normalises them.
        var normalMatrix = System.Numerics.Matrix4x4.Invert(world, out var inverse) ? System.Numerics.Matrix4x4.Transpose(inverse) : world;
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], world);
            var q = Vector3.TransformNormal(normals[i], normalMatrix);
            var c = MipChain.Premultiplied(colors[i]);
            _vertexScratch[at + i] = new VertexPositionNormalColorTexture
            {
                Position = new XnaVector3(p.X, p.Y, p.Z),
                Normal = new XnaVector3(q.X, q.Y, q.Z),
                Color = new XnaColor(c.R, c.G, c.B, c.A),
                TextureCoordinate = new XnaVector2(uvs[i].X, uvs[i].Y),
            };
        }

        var meshIndices = mesh.Indices;
        for (var i = 0; i < meshIndices.Length; i++)
        {
            _indexScratch[next + i] = baseVertex + meshIndices[i];
        }

        return next + meshIndices.Length;
    }

    /// <summary>Whether two opaque materials draw a surface the same way.</summary>
    private static bool SameLook(Material a, Material b) => ReferenceEquals(a, b)
        || (ReferenceEquals(a.MainTexture, b.MainTexture) && a.Color == b.Color && a.Lit == b.Lit && a.Fog == b.Fog
            && a.Emission == b.Emission && a.DoubleSided == b.DoubleSided);

    /// <summary>Meshes drawn as one: the look of the first, where its indices lie in the shared buffer.</summary>
    internal readonly record struct Batch(Material Material, bool PerPixel, int FirstItem)
    {
        public int Count { get; init; }

        public int FirstVertex { get; init; }

        public int VertexCount { get; init; }

        public int FirstIndex { get; init; }

        public int IndexCount { get; init; }
    }
}
