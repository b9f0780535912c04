using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>Nine-patch geometry of a sprite with borders, shared by sliced images and the focus ring.</summary>
internal static class SlicedMesh
{
    /// <summary>Texture coordinates (v down) of a pixel position in the texture (origin at its bottom left).</summary>
    public static Vector2 UvAt(Texture texture, float px, float py) => new(px / texture.Width, 1f - (py / texture.Height));

    /// <summary>
    /// Adds the nine patches of <paramref name="sprite"/> over <paramref name="r"/>; <paramref name="border"/> holds the
    /// border sizes in the units of <paramref name="r"/> (left, bottom, right, top).
    /// </summary>
    public static void Add(VertexHelper vh, RectangleF r, Sprite sprite, Vector4 border, bool fillCenter, Color32 c)
    {
        var sr = sprite.Rect;
        var pb = sprite.Border;
        var texture = sprite.Texture;
        Span<float> xs = [r.X, r.X + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.Y, r.Y + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [sr.X, sr.X + pb.X, sr.XMax - pb.Z, sr.XMax];
        Span<float> vs = [sr.Y, sr.Y + pb.Y, sr.YMax - pb.W, sr.YMax];
        var start = vh.CurrentVertCount;
        // One shared 4 × 4 grid of vertices: neighbouring patches meet exactly, so no seam can open between them.
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                vh.AddVert(new Vector3(xs[x], ys[y], 0), c, UvAt(texture, us[x], vs[y]));
            }
        }

        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter)
                {
                    continue;
                }

                var bl = start + (y * 4) + x;
                var tl = bl + 4;
                vh.AddTriangle(bl, tl, tl + 1);
                vh.AddTriangle(tl + 1, bl + 1, bl);
            }
        }
    }
}
