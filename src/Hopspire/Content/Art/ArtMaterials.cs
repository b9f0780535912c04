using Hopspire.Engine;

namespace Hopspire.Content.Art;

/// <summary>The materials the art kit's models share, one set per world (reach it with <c>world.GetOrCreate</c>).</summary>
public sealed class ArtMaterials
{
    private readonly Dictionary<Texture, Material> _floors = new(ReferenceEqualityComparer.Instance);
    private Material? _vertexLit;
    private Material? _untexturedFloor;
    private Material? _gold;

    /// <summary>Lit, untextured: the colour comes from the mesh's vertex colours (avatars, coins, props).</summary>
    public Material VertexLit => _vertexLit ??= new Material("Art/VertexLit");

    /// <summary>Polished gold for coins: vertex-coloured with a little glow so it reads as metal.</summary>
    public Material Gold => _gold ??= new Material("Art/Gold") { Emission = 0.18f };

    /// <summary>The shared material of floor pieces showing <paramref name="texture"/> (a floor texture of a stage).</summary>
    public Material Floor(Texture? texture)
    {
        if (texture is null)
        {
            return _untexturedFloor ??= new Material("Art/Floor");
        }

        if (!_floors.TryGetValue(texture, out var material))
        {
            material = Textured("Art/Floor/" + texture.Name, texture);
            _floors[texture] = material;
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
