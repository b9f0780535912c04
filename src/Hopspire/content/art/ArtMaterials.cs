using Hopspire.Engine;

namespace Hopspire.Content.Art;

/// <summary>The materials the art kit's models share, one set per world (reach it with <c>world.GetOrCreate</c>).</summary>
public sealed class ArtMaterials
{
    private readonly Dictionary<Texture, Material> floors = new(ReferenceEqualityComparer.Instance);
    private Material? vertexLit;
    private Material? untexturedFloor;
    private Material? gold;

    /// <summary>Lit, untextured: the colour comes from the mesh's vertex colours (avatars, coins, props).</summary>
    public Material VertexLit => vertexLit ??= new Material("Art/VertexLit");

    /// <summary>Polished gold for coins: vertex-coloured with a little glow so it reads as metal.</summary>
    public Material Gold => gold ??= new Material("Art/Gold") { Emission = 0.18f };

    /// <summary>The shared material of floor pieces showing <paramref name="texture"/> (a floor texture of a stage).</summary>
    public Material Floor(Texture? texture)
    {
        if (texture is null)
        {
            return untexturedFloor ??= new Material("Art/Floor");
        }

        if (!floors.TryGetValue(texture, out var material))
        {
            material = Textured("Art/Floor/" + texture.Name, texture);
            floors[texture] = material;
        }

        return material;
    }

    /// <summary>A lit material showing <paramref name="texture"/> over the vertex colours.</summary>
    public static Material Textured(string name, Texture? texture) => new(name) { MainTexture = texture };

    /// <summary>An unlit, fogless, translucent material for veils and water drawn over the scene.</summary>
    public static Material Translucent(string name, int queue = 3000) => new(name)
    {
        Lit = false,
        Fog = false,
        Blend = BlendMode.Transparent,
        DoubleSided = true,
        RenderQueue = queue,
    };
}
