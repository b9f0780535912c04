namespace Hopspire.Engine;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material shared with the template and its other copies.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, made from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material?.Clone() ?? new Material("Default");
                _ownsMaterial = true;
            }

            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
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
        if (_ownsMaterial && _material is not null)
        {
            _material = _material.Clone();
        }
    }
}
