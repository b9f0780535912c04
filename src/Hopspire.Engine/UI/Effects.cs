using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>Base of the mesh effects: a change of settings rebuilds the graphic on the same object.</summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    public abstract void ModifyMesh(VertexHelper vh);

    protected void Refresh()
    {
        if (GameObject?.GetComponent<Graphic>() is { } g)
        {
            g.SetVerticesDirty();
        }
    }

    internal override void AttachToSystems() => Refresh();

    internal override void DetachFromSystems() => Refresh();
}

/// <summary>Draws a copy of the mesh beneath it, offset and in one colour.</summary>
public class Shadow : MeshEffect
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    public Color EffectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            Refresh();
        }
    }

    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = value;
            Refresh();
        }
    }

    /// <summary>Multiplies the effect's alpha by each vertex's own.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            Refresh();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        var count = vh.CurrentVertCount;
        var indexCount = vh.CurrentIndexCount;
        AddCopy(vh, count, indexCount, _effectDistance);
        MoveOriginalOnTop(vh, indexCount);
    }

    /// <summary>Appends a tinted, offset copy of the first <paramref name="count"/> vertices and their triangles.</summary>
    protected void AddCopy(VertexHelper vh, int count, int indexCount, Vector2 offset)
    {
        var c = _effectColor.ToColor32();
        var start = vh.CurrentVertCount;
        for (var i = 0; i < count; i++)
        {
            var v = vh.GetVertex(i);
            v.Position += new Vector3(offset, 0f);
            var a = _useGraphicAlpha ? (byte)(c.A * v.Color.A / 255) : c.A;
            v.Color = new Color32(c.R, c.G, c.B, a);
            vh.AddVert(v);
        }

        var indices = vh.Indices;
        for (var i = 0; i < indexCount; i += 3)
        {
            vh.AddTriangle(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
        }
    }

    /// <summary>Reorders the triangles so that the copies are drawn first and the original's on top of them.</summary>
    protected static void MoveOriginalOnTop(VertexHelper vh, int originalIndexCount)
    {
        var indices = vh.Indices;
        var total = indices.Count;
        indices.Reverse(0, originalIndexCount);
        indices.Reverse(originalIndexCount, total - originalIndexCount);
        indices.Reverse(0, total);
    }
}

/// <summary>Draws four copies of the mesh around it (an outline).</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        var count = vh.CurrentVertCount;
        var indexCount = vh.CurrentIndexCount;
        var d = EffectDistance;
        AddCopy(vh, count, indexCount, d);
        AddCopy(vh, count, indexCount, new Vector2(d.X, -d.Y));
        AddCopy(vh, count, indexCount, new Vector2(-d.X, d.Y));
        AddCopy(vh, count, indexCount, -d);
        MoveOriginalOnTop(vh, indexCount);
    }
}
