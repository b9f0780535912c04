using System.Numerics;

namespace Hopspire.Content.Art.Stage;

/// <summary>
/// Layout of every stage's floor texture: three horizontal bands, each tiling along u. The slab side band carries the
/// bright edge lip at its top, the top band is the walking surface seen from above, and the hazard band is striped for
/// parts that can catch the avatar. Every stage paints the same layout, so swapping the texture re-skins a floor.
/// </summary>
public static class FloorAtlas
{
    public const int Size = 256;

    /// <summary>World units covered by one texture width along a slab.</summary>
    public const float UnitsPerRepeat = 2f;

    public const int FaceTop = 0;
    public const int FaceBottom = 96;
    public const int TopTop = 96;
    public const int TopBottom = 160;
    public const int HazardTop = 160;
    public const int HazardBottom = 256;

    // Keeps bilinear samples inside a band.
    private const float Inset = 1.5f;

    public static Vector2 FaceBand => Band(FaceTop, FaceBottom);

    public static Vector2 TopBand => Band(TopTop, TopBottom);

    public static Vector2 HazardBand => Band(HazardTop, HazardBottom);

    /// <summary>
    /// Texture coordinates for a slab of <paramref name="size"/> centred on the origin: its sides show
    /// <paramref name="sideBand"/> from the top edge down, its top shows <paramref name="topBand"/> from back to front,
    /// its bottom the body of the side band.
    /// </summary>
    public static Func<Vector3, Vector3, Vector2> SlabUv(Vector3 size, Vector2 sideBand, Vector2 topBand)
    {
        var half = size * 0.5f;
        return (normal, p) =>
        {
            if (normal.Y > 0.5f)
            {
                return new Vector2(p.X / UnitsPerRepeat, Lerp(topBand, (half.Z - p.Z) / size.Z));
            }

            if (normal.Y < -0.5f)
            {
                // Undersides show the body of the side band, not its dark foot, so floors overhead stay light.
                return new Vector2(p.X / UnitsPerRepeat, Lerp(sideBand, 0.6f));
            }

            var along = MathF.Abs(normal.Z) > 0.5f ? p.X * -normal.Z : p.Z * normal.X;
            return new Vector2(along / UnitsPerRepeat, Lerp(sideBand, (half.Y - p.Y) / size.Y));
        };
    }

    private static Vector2 Band(int top, int bottom) => new((top + Inset) / Size, (bottom - Inset) / Size);

    private static float Lerp(Vector2 band, float t) => band.X + ((band.Y - band.X) * Math.Clamp(t, 0f, 1f));
}
