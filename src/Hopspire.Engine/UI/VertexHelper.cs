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
    private readonly List<UIVertex> vertices = new(16);
    private readonly List<int> indices = new(24);

    public int CurrentVertCount => vertices.Count;

    public int CurrentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => vertices;

    internal List<int> Indices => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    /// <summary>Makes room for this many vertices and indices, so building a mesh up to that size allocates nothing.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        vertices.EnsureCapacity(vertexCount);
        indices.EnsureCapacity(indexCount);
    }

    public void AddVert(UIVertex v) => vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a quad from its corners in order bottom left, top left, top right, bottom right.</summary>
    public void AddQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        var start = vertices.Count;
        vertices.Add(bl);
        vertices.Add(tl);
        vertices.Add(tr);
        vertices.Add(br);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => vertices[index];

    public void SetVertex(int index, UIVertex v) => vertices[index] = v;

    /// <summary>Fills <paramref name="stream"/> with three vertices per triangle (six per quad).</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < indices.Count; i++)
        {
            stream.Add(vertices[indices[i]]);
        }
    }

    /// <summary>Appends a triangle stream (three vertices per triangle).</summary>
    public void AddTriangleStream(List<UIVertex> stream)
    {
        var start = vertices.Count;
        for (var i = 0; i + 2 < stream.Count; i += 3)
        {
            vertices.Add(stream[i]);
            vertices.Add(stream[i + 1]);
            vertices.Add(stream[i + 2]);
            AddTriangle(start + i, start + i + 1, start + i + 2);
        }
    }
}
