/*
 * Recolours the vertices of a graphic each time its mesh is modified. ModifyMesh takes the
 * triangles out, ModifyVertices blends two colours by each vertex's place within the bounds, and
 * the result replaces the old mesh. The two Set methods store their values and call Refresh; code
 * that assigns the properties directly has to call Refresh itself.
 */
using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>Tints a UI graphic with a two-colour vertical or horizontal gradient; each vertex keeps its own alpha.</summary>
public sealed class GradientColorEffect : MeshEffect
{
    public enum Direction
    {
        Vertical = 0,
        Horizontal = 1,
        Both = 2,
    }

    private readonly List<UIVertex> _stream = new();

    public Direction GradientDirection { get; set; }
    public Color ColorUv0 { get; set; } = Color.White;
    public Color ColorUv1 { get; set; } = Color.White;
    public Color ColorUv2 { get; set; } = Color.White;
    public Color ColorUv3 { get; set; } = Color.White;

    public void SetGradientDirection(Direction direction)
    {
        GradientDirection = direction;
        Refresh();
    }

    public void SetGradationColor(Color uv0, Color uv1)
    {
        ColorUv0 = uv0;
        // The second colour goes to both the bottom and the right end, so the pair works in either
        // direction.
        ColorUv1 = ColorUv2 = uv1;
        Refresh();
    }

    public new void Refresh() => base.Refresh();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        vh.GetTriangleStream(_stream);
        ModifyVertices(_stream);
        // The stream holds the whole mesh, so without this the tinted triangles would be added on
        // top of the old ones.
        vh.Clear();
        vh.AddTriangleStream(_stream);
    }

    public void ModifyVertices(List<UIVertex>? vList)
    {
        if (vList is null || vList.Count == 0 || !IsActiveAndEnabled || GradientDirection is not (Direction.Vertical or Direction.Horizontal))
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
            if (GradientDirection == Direction.Vertical)
            {
                // The weight is 0 at the top and 1 at the bottom. As the bounds include zero,
                // vertices at 10 to 30 use the range 0 to 30, and the one at 10 gets 20 / 30,
                // about 0.67. A flat range gives 0, avoiding a division by zero.
                var w = maxY > minY ? Math.Clamp((maxY - v.Position.Y) / (maxY - minY), 0f, 1f) : 0f;
                c = Color.Lerp(ColorUv0, ColorUv2, w);
            }
            else
            {
                var w = maxX > minX ? Math.Clamp((v.Position.X - minX) / (maxX - minX), 0f, 1f) : 0f;
                c = Color.Lerp(ColorUv0, ColorUv1, w);
            }

            v.Color = new Color32(ToByte(c.R), ToByte(c.G), ToByte(c.B), v.Color.A);
            vList[i] = v;
        }
    }

    /// <summary>
    /// Clamping first keeps the cast within a byte; 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
