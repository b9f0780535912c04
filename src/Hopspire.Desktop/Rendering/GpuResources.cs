using Microsoft.Xna.Framework.Graphics;
using EngineMesh = Hopspire.Engine.Mesh;
using EngineRenderTexture = Hopspire.Engine.RenderTexture;
using EngineTexture = Hopspire.Engine.Texture;
using EngineTexture2D = Hopspire.Engine.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, render textures and meshes, made on first use and refreshed when the engine object's
/// version changes. Textures are uploaded with premultiplied alpha and box-filtered mip levels.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private sealed class TextureEntry
    {
        public Texture2D? Texture;
        public int Version = -1;
    }

    private sealed class MeshEntry
    {
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;
        public int Version = -1;
        public int PrimitiveCount;
    }

    private readonly GraphicsDevice device;
    private readonly Dictionary<EngineTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTarget2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private XnaColor[] scratch = new XnaColor[256];
    private VertexPositionNormalColorTexture[] vertexScratch = new VertexPositionNormalColorTexture[256];

    public GpuResources(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1);
        White.SetData([XnaColor.White]);
    }

    public Texture2D White { get; }

    public Texture2D Get(EngineTexture? texture)
    {
        switch (texture)
        {
            case null:
                return White;
            case EngineRenderTexture rt:
                return GetTarget(rt);
            case EngineTexture2D t2:
                {
                    if (!textures.TryGetValue(t2, out var entry))
                    {
                        entry = new TextureEntry();
                        textures[t2] = entry;
                    }

                    if (entry.Version != t2.Version || entry.Texture is null)
                    {
                        Upload(t2, entry);
                    }

                    return entry.Texture!;
                }

            default:
                return White;
        }
    }

    public RenderTarget2D GetTarget(EngineRenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var target) && target.Width == rt.Width && target.Height == rt.Height)
        {
            return target;
        }

        target?.Dispose();
        target = new RenderTarget2D(device, rt.Width, rt.Height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        targets[rt] = target;
        return target;
    }

    public bool TryGetTarget(EngineRenderTexture rt, out RenderTarget2D? target) => targets.TryGetValue(rt, out target);

    private void Upload(EngineTexture2D source, TextureEntry entry)
    {
        var w = source.Width;
        var h = source.Height;
        var mips = source.MipMaps && w > 1 && h > 1;
        if (entry.Texture is null || entry.Texture.Width != w || entry.Texture.Height != h || (entry.Texture.LevelCount > 1) != mips)
        {
            entry.Texture?.Dispose();
            entry.Texture = new Texture2D(device, w, h, mips, SurfaceFormat.Color);
        }

        EnsureScratch(w * h);
        var pixels = source.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            var a = c.A;
            scratch[i] = new XnaColor((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a);
        }

        entry.Texture.SetData(0, null, scratch, 0, w * h);
        if (mips)
        {
            var level = 1;
            var lw = w;
            var lh = h;
            while (level < entry.Texture.LevelCount)
            {
                var nw = Math.Max(1, lw / 2);
                var nh = Math.Max(1, lh / 2);
                for (var y = 0; y < nh; y++)
                {
                    for (var x = 0; x < nw; x++)
                    {
                        var x0 = Math.Min(lw - 1, x * 2);
                        var y0 = Math.Min(lh - 1, y * 2);
                        var x1 = Math.Min(lw - 1, x0 + 1);
                        var y1 = Math.Min(lh - 1, y0 + 1);
                        var a = scratch[(y0 * lw) + x0];
                        var b = scratch[(y0 * lw) + x1];
                        var c = scratch[(y1 * lw) + x0];
                        var d = scratch[(y1 * lw) + x1];
                        scratch[(y * nw) + x] = new XnaColor(
                            (byte)((a.R + b.R + c.R + d.R + 2) / 4),
                            (byte)((a.G + b.G + c.G + d.G + 2) / 4),
                            (byte)((a.B + b.B + c.B + d.B + 2) / 4),
                            (byte)((a.A + b.A + c.A + d.A + 2) / 4));
                    }
                }

                entry.Texture.SetData(level, null, scratch, 0, nw * nh);
                lw = nw;
                lh = nh;
                level++;
            }
        }

        entry.Version = source.Version;
    }

    public (VertexBuffer Vertices, IndexBuffer Indices, int PrimitiveCount) Get(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry();
            meshes[mesh] = entry;
        }

        if (entry.Version != mesh.Version || entry.Vertices is null)
        {
            var count = mesh.Vertices.Length;
            if (entry.Vertices is null || entry.Vertices.VertexCount != count)
            {
                entry.Vertices?.Dispose();
                entry.Vertices = new VertexBuffer(device, VertexPositionNormalColorTexture.Declaration, Math.Max(1, count), BufferUsage.WriteOnly);
            }

            var data = Fill(mesh, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            entry.Vertices.SetData(data, 0, count);
            var indexCount = mesh.Indices.Length;
            if (entry.Indices is null || entry.Indices.IndexCount != indexCount)
            {
                entry.Indices?.Dispose();
                entry.Indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(1, indexCount), BufferUsage.WriteOnly);
            }

            entry.Indices.SetData(mesh.Indices);
            entry.PrimitiveCount = indexCount / 3;
            entry.Version = mesh.Version;
        }

        return (entry.Vertices!, entry.Indices!, entry.PrimitiveCount);
    }

    /// <summary>Vertices of a mesh with transformed texture coordinates, for materials that scroll their texture.</summary>
    public VertexPositionNormalColorTexture[] Fill(EngineMesh mesh, System.Numerics.Vector2 uvOffset, System.Numerics.Vector2 uvScale)
    {
        var count = mesh.Vertices.Length;
        if (vertexScratch.Length < count)
        {
            vertexScratch = new VertexPositionNormalColorTexture[Math.Max(count, vertexScratch.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            var p = mesh.Vertices[i];
            var n = mesh.Normals[i];
            var c = mesh.Colors[i];
            var uv = mesh.Uvs[i];
            var a = c.A;
            vertexScratch[i] = new VertexPositionNormalColorTexture
            {
                Position = new XnaVector3(p.X, p.Y, p.Z),
                Normal = new XnaVector3(n.X, n.Y, n.Z),
                Color = new XnaColor((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a),
                TextureCoordinate = new XnaVector2((uv.X * uvScale.X) + uvOffset.X, (uv.Y * uvScale.Y) + uvOffset.Y),
            };
        }

        return vertexScratch;
    }

    private void EnsureScratch(int count)
    {
        if (scratch.Length < count)
        {
            scratch = new XnaColor[count];
        }
    }

    public void Dispose()
    {
        foreach (var e in textures.Values)
        {
            e.Texture?.Dispose();
        }

        foreach (var t in targets.Values)
        {
            t.Dispose();
        }

        foreach (var m in meshes.Values)
        {
            m.Vertices?.Dispose();
            m.Indices?.Dispose();
        }

        White.Dispose();
    }
}
