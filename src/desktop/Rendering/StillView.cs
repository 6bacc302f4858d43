using System.Numerics;
using Kestrin.Chess.Platform;
using PCamera = Kestrin.Chess.Platform.Camera;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Tells whether a camera's view would come out as it did last time: a fingerprint of the camera, the
/// light, the window and everything the scene draws (every shown mesh with its placement, material and
/// picture, every line), so a picture made from that view can be kept. While kept, the meshes and pictures
/// are marked as still in use so they stay uploaded.
/// </summary>
internal sealed class StillView
{
    private readonly GpuResources _gpu;
    private ulong _last;

    public StillView(GpuResources gpu) => _gpu = gpu;

    /// <summary>True when the view is unchanged since the last call that returned false.</summary>
    public bool IsUnchanged(Scene scene, PCamera camera, int width, int height, bool turned180, in QualityProfile quality)
    {
        ulong now = Fingerprint(scene, camera, width, height, turned180, quality);
        if (now == _last) return true;
        _last = now;
        return false;
    }

    /// <summary>Forgets the kept view, so the next call redraws.</summary>
    public void Forget() => _last = 0;

    private ulong Fingerprint(Scene scene, PCamera camera, int width, int height, bool turned180, in QualityProfile quality)
    {
        var sig = new PassSignature();
        sig.Add(width);
        sig.Add(height);
        sig.Add(turned180 ? 1 : 0);
        sig.Add(quality.GetHashCode());
        sig.Add(camera.ProjectionMatrix);
        sig.Add(camera.WorldToCameraMatrix);
        sig.Add(camera.CullingMask);
        sig.Add((int)camera.ClearFlags);
        Add(ref sig, camera.BackgroundColor);
        var light = scene.Lighting;
        sig.Add(new Vector4(light.KeyLightDirection, light.KeyLightIntensity));
        Add(ref sig, light.KeyLightColor);
        Add(ref sig, light.AmbientColor);
        Add(ref sig, light.FogColor);
        sig.Add(light.FogDensity);
        sig.Add(light.PixelLightCount);
        sig.Add(light.Shadows ? 1 : 0);
        sig.Add(scene.InvertCulling ? 1 : 0);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Add(ref sig, roots[i]);
        return sig.Value;
    }

    private void Add(ref PassSignature sig, SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Interface canvases are drawn sharp over the blur, every frame.
            if (c is UiCanvas) return;
            if (!c.Enabled) continue;
            if (c is MeshRenderer mr) Add(ref sig, mr);
            else if (c is LineRenderer lr) Add(ref sig, lr);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Add(ref sig, children[i]);
    }

    private void Add(ref PassSignature sig, MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        var mat = mr.Material;
        if (mesh == null || mat == null) return;
        _gpu.KeepAliveWithCopies(mesh, mat.MainTexture);
        sig.Add(mr.Owner.Layer);
        sig.AddIdentity(mesh);
        sig.Add(mesh.Version);
        sig.Add(mr.Owner.LocalToWorld);
        sig.AddIdentity(mat);
        Add(ref sig, mat.Color);
        sig.Add(mat.Smoothness);
        sig.Add(mat.Specular);
        sig.Add(mat.Transparent ? 1 : 0);
        sig.AddIdentity(mat.MainTexture);
        sig.Add(mat.MainTexture?.Version ?? 0);
    }

    private static void Add(ref PassSignature sig, LineRenderer lr)
    {
        sig.Add(lr.Owner.Layer);
        sig.Add(lr.Width);
        Add(ref sig, lr.Color);
        sig.Add(lr.UseWorldSpace ? 1 : 0);
        if (!lr.UseWorldSpace) sig.Add(lr.Owner.LocalToWorld);
        var points = lr.Points;
        sig.Add(points.Length);
        for (int i = 0; i < points.Length; i++) sig.Add(new Vector4(points[i], 0f));
    }

    private static void Add(ref PassSignature sig, Color c) => sig.Add(new Vector4(c.R, c.G, c.B, c.A));
}
