using System.Numerics;

namespace Kestrin.Chess.Platform;

public enum CameraClear { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the scene. It looks along its object's +z. The renderer draws with
/// clip = <see cref="ProjectionMatrix"/> * <see cref="WorldToCameraMatrix"/> * LocalToWorld * vertex.
/// Screen points are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _projectionOverride;
    private Matrix4x4? _worldToCameraOverride;

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Width over height; 0 = the aspect of the target (texture or screen).</summary>
    public float Aspect { get; set; }
    public int CullingMask { get; set; } = ~0;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public int Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Blur what this camera drew behind the interface (the pause screen).</summary>
    public bool BlurBehindUi { get; set; }

    /// <summary>The aspect used for the projection: the set one, else the target's.</summary>
    public float EffectiveAspect
    {
        get
        {
            if (Aspect > 0f) return Aspect;
            if (TargetTexture != null) return TargetTexture.Aspect;
            return PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 16f / 9f;
        }
    }

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Services.App.ScreenWidth);
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Services.App.ScreenHeight);

    public bool HasProjectionOverride => _projectionOverride.HasValue;
    public bool HasWorldToCameraOverride => _worldToCameraOverride.HasValue;

    /// <summary>OpenGL clip space; computed from the settings unless set by hand.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (_projectionOverride is { } m) return m;
            return ComputeProjection(EffectiveAspect);
        }
        set => _projectionOverride = value;
    }

    public Matrix4x4 ComputeProjection(float aspect)
    {
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return MatrixMath.Ortho(-w, w, -h, h, NearClip, FarClip);
        }
        return MatrixMath.Perspective(FieldOfView, aspect, NearClip, FarClip);
    }

    public void ResetProjectionMatrix() => _projectionOverride = null;

    /// <summary>
    /// World to a right-handed camera space looking along -z: the z flip of this matrix is the one
    /// conversion from the scene's left-handed frame. Computed from the object unless set by hand.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (_worldToCameraOverride is { } m) return m;
            var o = Owner;
            var camToWorld = MatrixMath.TRS(o.Position, o.Rotation, Vector3.One);
            return MatrixMath.Scale(new Vector3(1f, 1f, -1f)) * camToWorld.Inverse();
        }
        set => _worldToCameraOverride = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCameraOverride = null;

    public Matrix4x4 ViewProjection => ProjectionMatrix * WorldToCameraMatrix;

    /// <summary>The projection with its near plane replaced by a clip plane in camera space (mirrors).</summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 cameraSpacePlane) => MatrixMath.ObliqueProjection(ProjectionMatrix, cameraSpacePlane);

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float nx = 2f * screenPoint.X / PixelWidth - 1f;
        float ny = 2f * screenPoint.Y / PixelHeight - 1f;
        var inv = ViewProjection.Inverse();
        var near = inv.MultiplyPoint(new Vector3(nx, ny, -1f));
        var far = inv.MultiplyPoint(new Vector3(nx, ny, 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>Pixel position (origin bottom-left) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = WorldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = ProjectionMatrix.Multiply(new Vector4(view, 1f));
        float w = clip.W != 0f ? clip.W : 1e-6f;
        float sx = (clip.X / w + 1f) * 0.5f * PixelWidth;
        float sy = (clip.Y / w + 1f) * 0.5f * PixelHeight;
        return new Vector3(sx, sy, -view.Z);
    }

    /// <summary>The world point at a pixel and a distance in front of the camera (z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var fwd = Owner.Forward;
        float cos = Vector3.Dot(ray.Direction, fwd);
        if (Orthographic || MathF.Abs(cos) < 1e-6f)
        {
            float d0 = Vector3.Dot(ray.Origin - Owner.Position, fwd);
            return ray.Origin + fwd * (screen.Z - d0);
        }
        float along = screen.Z - Vector3.Dot(ray.Origin - Owner.Position, fwd);
        return ray.Origin + ray.Direction * (along / cos);
    }

    /// <summary>Renders this camera now, through the renderer the host installed (does nothing headless).</summary>
    public void Render() => Services.Renderer?.RenderCamera(this);
}
