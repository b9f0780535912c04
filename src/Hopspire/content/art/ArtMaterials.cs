using Hopspire.Engine;

namespace Hopspire.Content.Art;

/// <summary>The materials the art kit's models share, one set per world (reach it with <c>world.GetOrCreate</c>).</summary>
public sealed class ArtMaterials
{
    private Material? vertexLit;

    /// <summary>Lit, untextured: the colour comes from the mesh's vertex colours (avatars, coins, props).</summary>
    public Material VertexLit => vertexLit ??= new Material("Art/VertexLit");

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
