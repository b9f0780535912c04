using System.Numerics;

namespace Hopspire.Engine;

/// <summary>Where a ray met a collider. A ray that starts inside a collider meets it at distance 0, facing back along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
}
