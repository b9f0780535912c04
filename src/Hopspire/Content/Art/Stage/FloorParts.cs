using System.Numerics;
using Hopspire.Content.Art.Meshes;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Stage;

/// <summary>
/// Chunky slab pieces for building floors, textured with a stage floor texture (<see cref="FloorAtlas"/>): sides show
/// the edge lip, tops the walking surface, hazard parts the stripes. Each piece is added as a child object with its own
/// renderer, pivoted where it moves from: slabs at their centre, half slabs at their outer end, flaps at their hinge.
/// </summary>
public static class FloorParts
{
    /// <summary>Width of the tower column.</summary>
    public const float ColumnWidth = 5.5f;

    public const float Thickness = 0.75f;

    public const float Depth = 2.6f;

    public const float FlapThickness = 0.42f;

    public const float Rounding = 0.16f;

    /// <summary>A slab centred on its pivot, its top at y = <see cref="Thickness"/> / 2.</summary>
    public static GameObject Slab(Transform parent, string name, Texture? texture, float width = ColumnWidth) =>
        Part(parent, name, texture, new Vector3(width, Thickness, Depth), Vector3.Zero, FloorAtlas.FaceBand);

    /// <summary>Half the column, pivoted at its outer end: the left half extends to +x from its pivot, the right to −x.</summary>
    public static GameObject HalfSlab(Transform parent, string name, Texture? texture, bool left) =>
        Part(parent, name, texture, new Vector3(ColumnWidth * 0.5f, Thickness, Depth), new Vector3(left ? 1f : -1f, 0f, 0f), FloorAtlas.FaceBand);

    /// <summary>A thinner leaf hinged at one end (at its top edge), so it can fold down about z.</summary>
    public static GameObject Flap(Transform parent, string name, Texture? texture, bool hingeLeft, float width = ColumnWidth * 0.5f) =>
        Part(parent, name, texture, new Vector3(width, FlapThickness, Depth), new Vector3(hingeLeft ? 1f : -1f, -1f, 0f), FloorAtlas.FaceBand);

    /// <summary>A bar striped all over for the parts that can catch the avatar, centred on its pivot.</summary>
    public static GameObject HazardBar(Transform parent, string name, Texture? texture, float width = ColumnWidth, float height = 0.4f) =>
        Part(parent, name, texture, new Vector3(width, height, Depth * 0.9f), Vector3.Zero, FloorAtlas.HazardBand);

    /// <summary>
    /// The mesh of a piece of <paramref name="size"/>. <paramref name="extend"/> (each axis −1, 0 or 1) says which way
    /// the piece reaches from its pivot: 0 centres it, 1 puts the pivot at its minimum side. Hazard pieces are striped
    /// on top too.
    /// </summary>
    public static Mesh Mesh(string name, Vector3 size, Vector3 extend, Vector2 sideBand)
    {
        var b = new MeshBuilder();
        var topBand = sideBand == FloorAtlas.HazardBand ? sideBand : FloorAtlas.TopBand;
        using (b.Place(extend * size * 0.5f))
        {
            b.RoundedBox(size, MathF.Min(Rounding, size.Y * 0.45f), 2, 1f, FloorAtlas.SlabUv(size, sideBand, topBand));
        }

        return b.ToMesh(name);
    }

    private static GameObject Part(Transform parent, string name, Texture? texture, Vector3 size, Vector3 extend, Vector2 band)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh($"Floor/{name}", size, extend, band);
        renderer.SharedMaterial = parent.GameObject.World.GetOrCreate<ArtMaterials>().Floor(texture);
        return go;
    }
}
