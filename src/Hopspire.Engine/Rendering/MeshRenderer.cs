namespace Hopspire.Engine;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    private Material? material;
    private bool ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material shared with the template and its other copies.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, made from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                material = material?.Clone() ?? new Material("Default");
                ownsMaterial = true;
            }

            return material!;
        }
        set
        {
            material = value;
            ownsMaterial = true;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>World-space bounds of the mesh.</summary>
    public Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    internal int renderSlot = -1;

    internal override void AttachToSystems() => World.Rendering.Add(this);

    internal override void DetachFromSystems() => World.Rendering.Remove(this);

    protected internal override void OnCopied(ICopyMap map)
    {
        renderSlot = -1;
        if (ownsMaterial && material is not null)
        {
            material = material.Clone();
        }
    }
}
