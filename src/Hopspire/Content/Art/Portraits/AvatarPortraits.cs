using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Avatars;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.UI;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Portraits;

/// <summary>
/// The 27 avatar portraits "Graphics/SS_Frame/chara_0" … "chara_26": each avatar model drawn in a three-quarter view
/// inside a round sticker of its own pastel, outlined in navy like the rest of the art.
/// </summary>
public static class AvatarPortraits
{
    public const string Prefix = "chara_";

    /// <summary>Pixels of a portrait; shown at about half that in canvas units.</summary>
    public const int Size = 192;

    public const float PixelsPerUnit = 200f;

    private const float Outline = 5f;

    private static readonly Quaternion View = Quaternion.CreateFromYawPitchRoll(-0.38f, 0.14f, 0f);

    public static void Register(ResourceRegistry resources)
    {
        for (var i = 0; i < AvatarModels.Count; i++)
        {
            var index = i;
            resources.Register(Path(index), world => Build(world, index));
        }
    }

    public static string Path(int index) => ResourcePaths.Portraits + Prefix + index.ToString(CultureInfo.InvariantCulture);

    public static Sprite Build(World world, int index)
    {
        var model = AvatarModels.Build(world, index);
        var art = Paint(model, AvatarLook.For(AvatarModels.CharacterOf(index)));
        world.DestroyImmediate(model);
        var name = Prefix + index.ToString(CultureInfo.InvariantCulture);
        return new Sprite(name, art.ToTexture(name), new RectangleF(0f, 0f, Size, Size), new Vector2(0.5f), default, PixelsPerUnit);
    }

    private static Painter Paint(GameObject model, AvatarLook look)
    {
        var p = new Painter(Size, Size, Rgb.Transparent);
        var c = new Vector2(Size / 2f);
        var radius = (Size / 2f) - Outline - 4f;
        var disc = new Circle(c, radius);
        var backdrop = Rgb.Mix(look.Ribbon, Rgb.White, 0.62f);
        Sticker.Draw(p, disc, Brush.Radial(c - new Vector2(0f, radius * 0.4f), radius * 1.5f, Rgb.Mix(backdrop, Rgb.White, 0.55f), backdrop), Outline, 3f);
        p.Fill(new Intersection<Circle, Circle>(disc, new Circle(c + new Vector2(0f, radius * 1.55f), radius * 1.05f)), Rgb.WithAlpha(Rgb.Mix(look.Fur, look.Ribbon, 0.5f), 70));

        // Drawn at twice the size and halved, for smooth edges; the body sinks below the rim so the face leads.
        var rendered = MeshRasterizer.Downsample(MeshRasterizer.Render(model, Size * 2, View, 1.12f, new Vector2(0f, -0.2f)), Size * 2);
        var inside = radius - 1.5f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var px = rendered[(y * Size) + x];
                if (px.A == 0)
                {
                    continue;
                }

                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                var keep = Math.Clamp(inside - d + 0.5f, 0f, 1f);
                if (keep <= 0f)
                {
                    continue;
                }

                var under = p[x, y];
                var a = px.A / 255f * keep;
                p[x, y] = new Color32(
                    (byte)((px.R * a) + (under.R * (1f - a))),
                    (byte)((px.G * a) + (under.G * (1f - a))),
                    (byte)((px.B * a) + (under.B * (1f - a))),
                    under.A);
            }
        }

        return p;
    }
}
