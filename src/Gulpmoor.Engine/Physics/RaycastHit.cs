using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>What a ray cast hit: the collider, its object and tag, the world point and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Object;
    public string Tag => Collider.Object.Tag;
    public Transform Transform => Collider.Object.Transform;
}
