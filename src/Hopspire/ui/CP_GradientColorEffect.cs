/*
 * Recolours a graphic's vertices so that two colours blend across its bounds. The setters store a
 * direction or colours and call Refresh; ModifyMesh pulls the triangles into a reused list, lets
 * ModifyVertices tint them and puts them back. ModifyVertices can also be called with another
 * list, which it changes in place.
 */
using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>Tints a UI graphic with a two-colour vertical or horizontal gradient; each vertex keeps its own alpha.</summary>
public sealed class CP_GradientColorEffect : MeshEffect
{
    public enum E_DIRECTION
    {
        VERTICAL = 0,
        HORIZONTAL = 1,
        BOTH = 2,
    }

    private readonly List<UIVertex> stream = new();

    public E_DIRECTION eDir;
    public Color colorUV0 = Color.White;
    public Color colorUV1 = Color.White;
    public Color colorUV2 = Color.White;
    public Color colorUV3 = Color.White;

    public void setGradationDir(E_DIRECTION eDir)
    {
        this.eDir = eDir;
        Refresh();
    }

    public void setGradationColor(Color uv0, Color uv1)
    {
        colorUV0 = uv0;
        // The end colour goes into both fields because a vertical blend ends on colorUV2 and a
        // horizontal one on colorUV1.
        colorUV1 = colorUV2 = uv1;
        Refresh();
    }

    public new void Refresh() => base.Refresh();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        vh.GetTriangleStream(stream);
        ModifyVertices(stream);
        // The mesh is cleared between reading and adding, so the tinted triangles replace the old
        // ones instead of joining them.
        vh.Clear();
        vh.AddTriangleStream(stream);
    }

    public void ModifyVertices(List<UIVertex>? vList)
    {
        if (vList is null || vList.Count == 0 || !IsActiveAndEnabled || eDir is not (E_DIRECTION.VERTICAL or E_DIRECTION.HORIZONTAL))
        {
            return;
        }

        // The bounds include the origin, as the element's pivot.
        float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f;
        foreach (var v in vList)
        {
            minX = MathF.Min(minX, v.Position.X);
            maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxY = MathF.Max(maxY, v.Position.Y);
        }

        for (var i = 0; i < vList.Count; i++)
        {
            var v = vList[i];
            Color c;
            if (eDir == E_DIRECTION.VERTICAL)
            {
                // With Y from -50 to 50, a vertex at 50 gets weight 0 (colorUV0), one at 25 gets
                // 0.25 and one at -50 gets 1 (colorUV2). A flat box has no height to divide by and
                // takes weight 0.
                var w = maxY > minY ? Math.Clamp((maxY - v.Position.Y) / (maxY - minY), 0f, 1f) : 0f;
                c = Color.Lerp(colorUV0, colorUV2, w);
            }
            else
            {
                var w = maxX > minX ? Math.Clamp((v.Position.X - minX) / (maxX - minX), 0f, 1f) : 0f;
                c = Color.Lerp(colorUV0, colorUV1, w);
            }

            v.Color = new Color32(ToByte(c.R), ToByte(c.G), ToByte(c.B), v.Color.A);
            vList[i] = v;
        }
    }

    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
