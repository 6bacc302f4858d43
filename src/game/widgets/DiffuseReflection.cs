using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>
/// A planar mirror on a flat object (the table tops). Whenever a camera is about to draw the object, the
/// scene is drawn once more from the camera's mirror image into a texture, clipped obliquely at the mirror
/// plane so nothing below the surface shows, and the texture is handed to the object's materials that have
/// "_ReflectionTex"; their shader blends it in by screen position.
/// </summary>
public sealed class DiffuseReflection : Component
{
    public const string ReflectionTextureProperty = Material.ReflectionTextureProperty;
    /// <summary>Objects on this layer are never drawn into a reflection.</summary>
    public const int NeverReflectedLayer = 4;

    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = ~0;

    private readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    private RenderTexture? m_ReflectionTexture;
    private int m_OldReflectionTextureSize;

    /// <summary>
    /// Per scene, true while any of its mirrors draws its reflection: a mirror seen by a reflection camera does
    /// not recurse.
    /// </summary>
    private static readonly ConditionalWeakTable<Scene, StrongBox<bool>> s_InsideRendering = new();

    /// <summary>The texture the reflection is drawn into (null until the first draw and after disabling).</summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

    /// <summary>The hidden reflection camera made for <paramref name="drawingCamera"/>, if any.</summary>
    public Camera? ReflectionCameraFor(Camera drawingCamera) =>
        m_ReflectionCameras.TryGetValue(drawingCamera, out var c) ? c : null;

    public int ReflectionCameraCount => m_ReflectionCameras.Count;

    public override void OnWillRenderObject(Camera camera)
    {
        if (!IsLive || camera == null) return;
        var rend = Owner.GetComponent<MeshRenderer>();
        if (rend == null || rend.SharedMaterials.Length == 0 || !rend.Enabled) return;
        var inside = s_InsideRendering.GetValue(Scene, static _ => new StrongBox<bool>());
        if (inside.Value) return;
        inside.Value = true;
        var lighting = Scene.Lighting;
        int oldPixelLightCount = lighting.PixelLightCount;
        try
        {
            var reflectionCamera = CreateMirrorObjects(camera);
            Vector3 pos = Owner.Position;
            Vector3 normal = Vector3.Normalize(Owner.Up);
            if (m_DisablePixelLights) lighting.PixelLightCount = 0;

            UpdateCameraModes(camera, reflectionCamera);

            var reflection = ReflectionMath.ReflectionMatrix(ReflectionMath.Plane(pos, normal, m_ClipPlaneOffset));
            Vector3 oldPos = camera.Owner.Position;
            Vector3 newPos = reflection.MultiplyPoint(oldPos);
            reflectionCamera.WorldToCameraMatrix = camera.WorldToCameraMatrix * reflection;

            var clipPlane = ReflectionMath.CameraSpacePlane(reflectionCamera.WorldToCameraMatrix, pos, normal, m_ClipPlaneOffset, 1f);
            reflectionCamera.ProjectionMatrix = camera.CalculateObliqueMatrix(clipPlane);

            reflectionCamera.CullingMask = m_ReflectLayers & ~(1 << NeverReflectedLayer);
            reflectionCamera.TargetTexture = m_ReflectionTexture;

            // The mirror turns the winding of every triangle round.
            Scene.InvertCulling = true;
            var rcObj = reflectionCamera.Owner;
            rcObj.Position = newPos;
            Vector3 euler = camera.Owner.EulerAngles;
            rcObj.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
            try
            {
                reflectionCamera.Render();
            }
            finally
            {
                rcObj.Position = oldPos;
                Scene.InvertCulling = false;
            }

            var materials = rend.SharedMaterials;
            for (int i = 0; i < materials.Length; i++)
            {
                var mat = materials[i];
                if (mat != null && mat.HasProperty(ReflectionTextureProperty)) mat.SetTexture(ReflectionTextureProperty, m_ReflectionTexture);
            }
        }
        finally
        {
            if (m_DisablePixelLights) lighting.PixelLightCount = oldPixelLightCount;
            inside.Value = false;
        }
    }

    protected override void OnDisable()
    {
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Release();
            m_ReflectionTexture = null;
        }
        foreach (var (_, reflectionCamera) in m_ReflectionCameras)
            Scene.DestroyImmediate(reflectionCamera.Owner);
        m_ReflectionCameras.Clear();
    }

    /// <summary>A copy of a mirror takes its settings, never its texture or cameras.</summary>
    public override void CloneFrom(Component source)
    {
        var s = (DiffuseReflection)source;
        m_DisablePixelLights = s.m_DisablePixelLights;
        m_TextureSize = s.m_TextureSize;
        m_ClipPlaneOffset = s.m_ClipPlaneOffset;
        m_ReflectLayers = s.m_ReflectLayers;
    }

    private static void UpdateCameraModes(Camera src, Camera dest)
    {
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        if (src.ClearFlags == CameraClear.Skybox)
        {
            var sky = src.GetComponent<Skybox>();
            var mysky = dest.GetComponent<Skybox>();
            if (mysky != null)
            {
                if (sky == null || sky.Material == null)
                {
                    mysky.Enabled = false;
                }
                else
                {
                    mysky.Enabled = true;
                    mysky.Material = sky.Material;
                }
            }
        }
        dest.FarClip = src.FarClip;
        dest.NearClip = src.NearClip;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.EffectiveAspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    private Camera CreateMirrorObjects(Camera currentCamera)
    {
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            // A size the scene set wrongly must not stop the frame: the smallest texture still works.
            int size = Math.Max(1, m_TextureSize);
            m_ReflectionTexture = new RenderTexture("__PlanarReflection" + InstanceId.ToString(CultureInfo.InvariantCulture), size, size, 16)
            {
                IsPowerOfTwo = true,
                AutoGenerateMips = false,
            };
            m_OldReflectionTextureSize = m_TextureSize;
        }

        if (m_ReflectionCameras.TryGetValue(currentCamera, out var reflectionCamera) && !reflectionCamera.IsDestroyed)
            return reflectionCamera;

        var go = Scene.CreateObject("Reflection Camera id" + InstanceId.ToString(CultureInfo.InvariantCulture)
                                    + " for " + currentCamera.InstanceId.ToString(CultureInfo.InvariantCulture));
        go.HideInHierarchy = true;
        reflectionCamera = go.AddComponent<Camera>();
        go.AddComponent<Skybox>();
        // Drawn by hand only, never by the frame's own camera pass.
        reflectionCamera.Enabled = false;
        go.Position = Owner.Position;
        go.Rotation = Owner.Rotation;
        go.AddComponent<FlareLayer>();
        m_ReflectionCameras[currentCamera] = reflectionCamera;
        return reflectionCamera;
    }
}
