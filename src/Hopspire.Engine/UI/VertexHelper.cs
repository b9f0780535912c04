using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>A vertex of a UI mesh: position in the element's local space, texture coordinate (v down), colour.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>Hands an element's mesh to an effect after the element built it and before it is drawn.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>The mesh an element builds: vertices and triangles. Its buffers are kept between rebuilds.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new(16);
    private readonly List<int> _indices = new(24);

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    /// <summary>Makes room for this many vertices and indices, so building a mesh up to that size allocates nothing.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        _vertices.EnsureCapacity(vertexCount);
        _indices.EnsureCapacity(indexCount);
    }

    public void AddVert(UIVertex v) => _vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad from its corners in order bottom left, top left, top right, bottom right.</summary>
    public void AddQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        var start = _vertices.Count;
        _vertices.Add(bl);
        _vertices.Add(tl);
        _vertices.Add(tr);
        _vertices.Add(br);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UIVertex v) => _vertices[index] = v;

    /// <summary>Fills <paramref name="stream"/> with three vertices per triangle (six per quad).</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < _indices.Count; i++)
        {
            stream.Add(_vertices[_indices[i]]);
        }
    }

    /// <summary>Appends a triangle stream (three vertices per triangle).</summary>
    public void AddTriangleStream(List<UIVertex> stream)
    {
        var start = _vertices.Count;
        for (var i = 0; i + 2 < stream.Count; i += 3)
        {
            _vertices.Add(stream[i]);
            _vertices.Add(stream[i + 1]);
            _vertices.Add(stream[i + 2]);
            AddTriangle(start + i, start + i + 1, start + i + 2);
        }
    }
}
