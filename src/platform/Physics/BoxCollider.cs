using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>A box in the object's own space (scaled and turned with it) that ray tests can hit.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Distance along the ray to the box, or false when the ray misses it within maxDistance.</summary>
    public bool Intersect(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toLocal = Owner.WorldToLocal;
        // Parameters along the local ray equal world distances because the direction is not renormalised.
        var o = toLocal.MultiplyPoint3x4(ray.Origin);
        var d = toLocal.MultiplyVector(ray.Direction);
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float mn = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float mx = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = a; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmax < 0f) return false;
        float t = tmin >= 0f ? tmin : 0f; // a ray starting inside hits at once
        if (t > maxDistance) return false;
        distance = t;
        var ln = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -ray.Direction };
        var wn = Owner.LocalToWorld.MultiplyVector(ln);
        normal = wn.LengthSquared() > 0f ? Vector3.Normalize(wn) : -ray.Direction;
        return true;
    }
}

/// <summary>Ray tests against the scene's box colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly List<BoxCollider> _colliders = new();

    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Add(BoxCollider c) => _colliders.Add(c);
    internal void Remove(BoxCollider c) => _colliders.Remove(c);

    /// <summary>
    /// The nearest enabled collider on an active object whose layer bit is in <paramref name="layerMask"/>
    /// that the ray hits within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float best = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || (layerMask & (1 << c.Owner.Layer)) == 0) continue;
            if (!c.Intersect(ray, maxDistance, out float dist, out var n) || dist >= best) continue;
            best = dist;
            found = true;
            hit.Object = c.Owner;
            hit.Collider = c;
            hit.Distance = dist;
            hit.Point = ray.GetPoint(dist);
            hit.Normal = n;
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, ~0, out hit);

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Raycast(ray, maxDistance, ~0, out hit);
}
