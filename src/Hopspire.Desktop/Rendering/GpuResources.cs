using Microsoft.Xna.Framework.Graphics;
using Color32 = Hopspire.Engine.Color32;
using EngineMesh = Hopspire.Engine.Mesh;
using EngineRenderTexture = Hopspire.Engine.RenderTexture;
using EngineTexture = Hopspire.Engine.Texture;
using EngineTexture2D = Hopspire.Engine.Texture2D;
using Vector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, render textures and meshes, made on first use and refreshed when the engine object's
/// version changes. Textures are uploaded with premultiplied alpha and box-filtered mip levels; a texture that is not
/// readable hands its pixel array over, which serves as the upload's scratch and is then dropped.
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
        public int LightingVersion = -1;
        public bool PerPixel;
    }

    private readonly GraphicsDevice _device;
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTarget2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>Pixels converted per upload call for textures that keep their own (256 KB of scratch).</summary>
    private const int StripPixels = 64 * 1024;

    private Color32[] _scratch = new Color32[256];
    private VertexPositionNormalColorTexture[] _vertexScratch = new VertexPositionNormalColorTexture[256];

    public GpuResources(GraphicsDevice device)
    {
        this._device = device;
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
                    if (!_textures.TryGetValue(t2, out var entry))
                    {
                        entry = new TextureEntry();
                        _textures[t2] = entry;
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
        if (_targets.TryGetValue(rt, out var target) && target.Width == rt.Width && target.Height == rt.Height)
        {
            return target;
        }

        target?.Dispose();
        target = new RenderTarget2D(_device, rt.Width, rt.Height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        _targets[rt] = target;
        return target;
    }

    public bool TryGetTarget(EngineRenderTexture rt, out RenderTarget2D? target) => _targets.TryGetValue(rt, out target);

    private void Upload(EngineTexture2D source, TextureEntry entry)
    {
        var w = source.Width;
        var h = source.Height;
        var mips = source.MipMaps && w > 1 && h > 1;
        var (firstRow, rowCount) = source.TakeChangedRows();
        if (entry.Texture is null || entry.Texture.Width != w || entry.Texture.Height != h || (entry.Texture.LevelCount > 1) != mips)
        {
            entry.Texture?.Dispose();
            entry.Texture = new Texture2D(_device, w, h, mips, SurfaceFormat.Color);
            (firstRow, rowCount) = (0, h);
        }
        else if (mips)
        {
            // Every level depends on every row.
            (firstRow, rowCount) = (0, h);
        }

        if (source.TakePixels() is { } owned)
        {
            // Nothing reads these pixels again: premultiply them in place, and make the mip levels in the same array.
            MipChain.Premultiply(owned, owned);
            entry.Texture.SetData(0, null, owned, 0, w * h);
            UploadMips(entry.Texture, owned, w, h, 0);
        }
        else
        {
            UploadKept(source, entry.Texture, mips, firstRow, rowCount);
        }

        entry.Version = source.Version;
    }

    /// <summary>
    /// Uploads the changed rows of pixels that the texture keeps: level 0 in strips through a small scratch, the first
    /// mip level made straight from the source, so no copy of the whole texture is held.
    /// </summary>
    private void UploadKept(EngineTexture2D source, Texture2D target, bool mips, int firstRow, int rowCount)
    {
        var w = source.Width;
        var h = source.Height;
        var pixels = source.Pixels;
        var rows = Math.Max(1, Math.Min(h, StripPixels / w));
        EnsureScratch(rows * w);
        var end = firstRow + rowCount;
        for (var y = firstRow; y < end; y += rows)
        {
            var n = Math.Min(rows, end - y);
            MipChain.Premultiply(pixels.AsSpan(y * w, n * w), _scratch);
            target.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, w, n), _scratch, 0, n * w);
        }

        if (!mips)
        {
            return;
        }

        var (nw, nh) = MipChain.Next(w, h);
        Color32[] level;
        if (nw * nh <= StripPixels)
        {
            EnsureScratch(nw * nh);
            level = _scratch;
        }
        else
        {
            level = new Color32[nw * nh];
        }

        MipChain.FirstFromStraight(pixels, w, h, level);
        target.SetData(1, null, level, 0, nw * nh);
        UploadMips(target, level, nw, nh, 1);
    }

    /// <summary>Uploads the levels after <paramref name="from"/>, whose premultiplied pixels start <paramref name="pixels"/>.</summary>
    private static void UploadMips(Texture2D target, Color32[] pixels, int width, int height, int from)
    {
        for (var level = from + 1; level < target.LevelCount; level++)
        {
            (width, height) = MipChain.ShrinkInPlace(pixels, width, height);
            target.SetData(level, null, pixels, 0, width * height);
        }
    }

    private MeshEntry EntryOf(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry();
            _meshes[mesh] = entry;
        }

        return entry;
    }

    public (VertexBuffer Vertices, IndexBuffer Indices, int PrimitiveCount) Get(EngineMesh mesh)
    {
        var entry = EntryOf(mesh);

        if (entry.Version != mesh.Version || entry.Vertices is null)
        {
            var count = mesh.Vertices.Length;
            if (entry.Vertices is null || entry.Vertices.VertexCount != count)
            {
                entry.Vertices?.Dispose();
                entry.Vertices = new VertexBuffer(_device, VertexPositionNormalColorTexture.Declaration, Math.Max(1, count), BufferUsage.WriteOnly);
            }

            var data = Fill(mesh, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            entry.Vertices.SetData(data, 0, count);
            var indexCount = mesh.Indices.Length;
            if (entry.Indices is null || entry.Indices.IndexCount != indexCount)
            {
                entry.Indices?.Dispose();
                entry.Indices = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Math.Max(1, indexCount), BufferUsage.WriteOnly);
            }

            entry.Indices.SetData(mesh.Indices);
            entry.PrimitiveCount = indexCount / 3;
            entry.Version = mesh.Version;
        }

        return (entry.Vertices!, entry.Indices!, entry.PrimitiveCount);
    }

    /// <summary>
    /// Whether lighting the mesh per pixel shows: most of its surface (by area) lies in triangles that span a turn of
    /// more than <see cref="PerPixelTurnDegrees"/> (their vertex normals differ by that much), as on rounded
    /// characters and folds. Flat faces with bevelled edges and finely divided curves look the same lit per vertex,
    /// which costs far less under software rasterisers.
    /// </summary>
    public bool NeedsPerPixelLighting(EngineMesh mesh)
    {
        var entry = EntryOf(mesh);
        if (entry.LightingVersion != mesh.Version)
        {
            entry.PerPixel = SharpTurnShare(mesh) >= PerPixelAreaShare;
            entry.LightingVersion = mesh.Version;
        }

        return entry.PerPixel;
    }

    /// <summary>The largest turn of the surface within one triangle that vertex lighting shows no differently.</summary>
    public const float PerPixelTurnDegrees = 10f;

    /// <summary>The share of the surface in sharply turning triangles from which per-pixel lighting shows.</summary>
    public const float PerPixelAreaShare = 0.5f;

    private static readonly float PerPixelTurnCosine = MathF.Cos(PerPixelTurnDegrees * MathF.PI / 180f);

    /// <summary>The share of the mesh's area in triangles whose vertex normals differ by more than the turn.</summary>
    internal static float SharpTurnShare(EngineMesh mesh)
    {
        var normals = mesh.Normals;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var total = 0f;
        var sharp = 0f;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (i0, i1, i2) = (indices[i], indices[i + 1], indices[i + 2]);
            var area = Vector3.Cross(vertices[i1] - vertices[i0], vertices[i2] - vertices[i0]).Length();
            total += area;
            var a = Normalized(normals[i0]);
            var b = Normalized(normals[i1]);
            var c = Normalized(normals[i2]);
            if (Vector3.Dot(a, b) < PerPixelTurnCosine || Vector3.Dot(b, c) < PerPixelTurnCosine || Vector3.Dot(a, c) < PerPixelTurnCosine)
            {
                sharp += area;
            }
        }

        return total > 0f ? sharp / total : 0f;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }

    /// <summary>Vertices of a mesh with transformed texture coordinates, for materials that scroll their texture.</summary>
    public VertexPositionNormalColorTexture[] Fill(EngineMesh mesh, System.Numerics.Vector2 uvOffset, System.Numerics.Vector2 uvScale)
    {
        var count = mesh.Vertices.Length;
        if (_vertexScratch.Length < count)
        {
            _vertexScratch = new VertexPositionNormalColorTexture[Math.Max(count, _vertexScratch.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            var p = mesh.Vertices[i];
            var n = mesh.Normals[i];
            var c = mesh.Colors[i];
            var uv = mesh.Uvs[i];
            var a = c.A;
            _vertexScratch[i] = new VertexPositionNormalColorTexture
            {
                Position = new XnaVector3(p.X, p.Y, p.Z),
                Normal = new XnaVector3(n.X, n.Y, n.Z),
                Color = new XnaColor((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a),
                TextureCoordinate = new XnaVector2((uv.X * uvScale.X) + uvOffset.X, (uv.Y * uvScale.Y) + uvOffset.Y),
            };
        }

        return _vertexScratch;
    }

    private void EnsureScratch(int count)
    {
        if (_scratch.Length < count)
        {
            _scratch = new Color32[count];
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            e.Texture?.Dispose();
        }

        foreach (var t in _targets.Values)
        {
            t.Dispose();
        }

        foreach (var m in _meshes.Values)
        {
            m.Vertices?.Dispose();
            m.Indices?.Dispose();
        }

        White.Dispose();
    }
}
