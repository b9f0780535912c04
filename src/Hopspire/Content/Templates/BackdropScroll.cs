using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Content.Templates;

/// <summary>
/// Slides the pillar's texture down as the camera climbs, at a fraction of the climb, so the wall behind the tower
/// reads as far away. The pillar itself rides with the camera.
/// </summary>
public sealed class BackdropScroll : Component
{
    /// <summary>Texture repeats per world unit climbed.</summary>
    public float RepeatsPerUnit { get; set; } = 0.045f;

    private Material? _material;

    protected override void OnStart() => _material = GetComponentInChildren<MeshRenderer>()?.Material;

    protected override void OnLateUpdate()
    {
        if (_material is not null)
        {
            var y = -Transform.Position.Y * RepeatsPerUnit;
            _material.MainTextureOffset = new Vector2(0f, y - MathF.Floor(y));
        }
    }
}
