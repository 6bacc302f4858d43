using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>A half line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>The result of a ray test: the object hit, the point and the distance along the ray.</summary>
public struct RaycastHit
{
    public SceneObject Object;
    public BoxCollider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
