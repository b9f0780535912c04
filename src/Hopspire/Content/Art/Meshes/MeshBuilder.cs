using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Meshes;

/// <summary>
/// Accumulates triangles into one mesh. Geometry is added in local coordinates and placed by <see cref="Transform"/>
/// (normals follow through the inverse transpose; a mirroring transform flips the winding so faces stay front).
/// Each vertex takes the current <see cref="Color"/>. Triangles are front faces when they wind clockwise as seen from
/// outside, which is when Cross(b − a, c − a) points along the outward normal.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new(256);
    private readonly List<Vector3> _normals = new(256);
    private readonly List<Vector2> _uvs = new(256);
    private readonly List<Color32> _colors = new(256);
    private readonly List<int> _indices = new(768);
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Colour given to every vertex added from now on.</summary>
    public Color32 Color { get; set; } = new(255, 255, 255);

    /// <summary>Placement of geometry added from now on (row vectors, as System.Numerics).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            Matrix4x4.Invert(value, out var inverse);
            _normalMatrix = Matrix4x4.Transpose(inverse);
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Places the geometry added inside the scope at <paramref name="position"/> with <paramref name="rotation"/> and
    /// <paramref name="scale"/>, relative to the current placement; disposing the scope restores the placement.
    /// </summary>
    public Scope Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var saved = new Scope(this, _transform, Color);
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * _transform;
        return saved;
    }

    public Scope Place(Vector3 position) => Place(position, Quaternion.Identity, Vector3.One);

    public Scope Place(Vector3 position, Quaternion rotation) => Place(position, rotation, Vector3.One);

    /// <summary>Adds a vertex in local coordinates and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        var length = n.Length();
        _normals.Add(length > 1e-12f ? n / length : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(Color);
        return _positions.Count - 1;
    }

    /// <summary>A triangle of three added vertices, clockwise as seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>A quad of four added vertices in clockwise order as seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies another builder's geometry under the current placement, keeping its vertex colours.</summary>
    public void Append(MeshBuilder other)
    {
        var offset = _positions.Count;
        var saved = Color;
        for (var i = 0; i < other._positions.Count; i++)
        {
            Color = other._colors[i];
            AddVertex(other._positions[i], other._normals[i], other._uvs[i]);
        }

        Color = saved;
        for (var i = 0; i < other._indices.Count; i += 3)
        {
            AddTriangle(other._indices[i] + offset, other._indices[i + 1] + offset, other._indices[i + 2] + offset);
        }
    }

    /// <summary>
    /// Gives the vertices added since <paramref name="firstVertex"/> the colour <paramref name="color"/>, or only those
    /// whose placed position satisfies <paramref name="where"/> (a tip, a band).
    /// </summary>
    public void Recolor(int firstVertex, Color32 color, Func<Vector3, bool>? where = null)
    {
        for (var i = firstVertex; i < _colors.Count; i++)
        {
            if (where is null || where(_positions[i]))
            {
                _colors[i] = color;
            }
        }
    }

    /// <summary>
    /// Replaces the texture coordinates of the vertices added since <paramref name="firstVertex"/>; the map gets each
    /// vertex's placed position, normal and current coordinates.
    /// </summary>
    public void MapUvs(int firstVertex, Func<Vector3, Vector3, Vector2, Vector2> map)
    {
        for (var i = firstVertex; i < _positions.Count; i++)
        {
            _uvs[i] = map(_positions[i], _normals[i], _uvs[i]);
        }
    }

    /// <summary>
    /// Faceted shading for the triangles added since <paramref name="firstIndex"/> (an index into the index list,
    /// see <see cref="IndexCount"/>): each gets its own three vertices carrying its face normal.
    /// </summary>
    public void Flatten(int firstIndex)
    {
        var end = _indices.Count;
        for (var i = firstIndex; i < end; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var normal = Vector3.Normalize(Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]));
            _indices[i] = CloneVertex(a, normal);
            _indices[i + 1] = CloneVertex(b, normal);
            _indices[i + 2] = CloneVertex(c, normal);
        }
    }

    public int IndexCount => _indices.Count;

    /// <summary>
    /// Adds a navy-style outline shell around the triangles added since <paramref name="firstIndex"/>: a copy pushed
    /// out along the normals by <paramref name="width"/> and turned inside out, so back-face culling leaves only its rim
    /// visible around the silhouette.
    /// </summary>
    public void OutlineShell(int firstIndex, float width, Color32 color)
    {
        var end = _indices.Count;
        var map = new Dictionary<int, int>();
        for (var i = firstIndex; i < end; i++)
        {
            var v = _indices[i];
            if (!map.ContainsKey(v))
            {
                _positions.Add(_positions[v] + (_normals[v] * width));
                _normals.Add(-_normals[v]);
                _uvs.Add(_uvs[v]);
                _colors.Add(color);
                map[v] = _positions.Count - 1;
            }
        }

        for (var i = firstIndex; i < end; i += 3)
        {
            _indices.Add(map[_indices[i]]);
            _indices.Add(map[_indices[i + 2]]);
            _indices.Add(map[_indices[i + 1]]);
        }
    }

    private int CloneVertex(int source, Vector3 normal)
    {
        _positions.Add(_positions[source]);
        _normals.Add(normal);
        _uvs.Add(_uvs[source]);
        _colors.Add(_colors[source]);
        return _positions.Count - 1;
    }

    /// <summary>The accumulated geometry as a mesh; vertices no triangle uses are dropped.</summary>
    public Mesh ToMesh(string name)
    {
        var remap = new int[_positions.Count];
        Array.Fill(remap, -1);
        var count = 0;
        foreach (var index in _indices)
        {
            if (remap[index] < 0)
            {
                remap[index] = count++;
            }
        }

        var p = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var c = new Color32[count];
        for (var i = 0; i < remap.Length; i++)
        {
            var j = remap[i];
            if (j >= 0)
            {
                p[j] = _positions[i];
                n[j] = _normals[i];
                uv[j] = _uvs[i];
                c[j] = _colors[i];
            }
        }

        var tris = new int[_indices.Count];
        for (var i = 0; i < tris.Length; i++)
        {
            tris[i] = remap[_indices[i]];
        }

        return new Mesh(name, p, n, uv, c, tris);
    }

    /// <summary>Restores the placement and colour that were current when it was made.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly MeshBuilder _builder;
        private readonly Matrix4x4 _transform;
        private readonly Color32 _color;

        internal Scope(MeshBuilder builder, Matrix4x4 transform, Color32 color)
        {
            this._builder = builder;
            this._transform = transform;
            this._color = color;
        }

        public void Dispose()
        {
            _builder.Transform = _transform;
            _builder.Color = _color;
        }
    }
}
