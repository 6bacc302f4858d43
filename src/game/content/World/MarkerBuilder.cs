/*
 * Builds the square markers, the check marker and the promotion effect as scene objects that start
 * inactive, so they stay hidden until activated. Marker pictures are painted as layered
 * distance-function fills, each later fill covering the earlier ones. Two components supply the
 * motion: RingPulse scales the check rings, and PromotionSparkle moves and fades the spark
 * children placed under it. Its Start must run before Update, since it records the start time and
 * the material to fade.
 */
using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// The square markers (blue: the selected piece, green: its moves, red: the last move), the check marker
/// (a line from the checking piece to the king and a ring on each) and the promotion sparkle.
/// </summary>
internal static class MarkerBuilder
{
    public static void Build(Scene scene)
    {
        Node(scene, ScenePaths.MoveIndicators);
        Marker(scene, ScenePaths.SelectionMarker, SquareFrame(new Color(0.3f, 0.62f, 1f)), new Color(1, 1, 1, 0.95f));
        Marker(scene, ScenePaths.LegalMoveMarker, MoveDot(new Color(0.32f, 0.9f, 0.42f)), new Color(1, 1, 1, 0.9f));
        Marker(scene, ScenePaths.LastMoveMarker, SquareTint(new Color(1f, 0.42f, 0.26f)), new Color(1, 1, 1, 0.8f));
        CheckMarker(scene);
        PromotionEffect(scene);
    }

    private static void Marker(Scene scene, string name, Picture picture, Color tint)
    {
        var mat = Overlay(name, tint, picture, 1);
        // The height of 0.008 lies between the 0.004 of the piece shadows and the 0.012 of the
        // top-view symbols, so the three flat layers don't share a plane.
        var o = BuildMesh(scene, name, null, mat, mb => Shapes.FlatQuad(mb, new Vector3(0, 0.008f, 0), 0.5f, 0.5f), castShadows: false);
        o.SetActive(false);
    }

    private static Picture SquareFrame(Color c)
    {
        var r = new Raster(128, 128, c.WithAlpha(0));
        var sq = S2.Box(new Vector2(64, 64), new Vector2(57, 57), 10);
        r.Fill(sq, c.WithAlpha(0.22f));
        // The absolute value of the distance turns the filled box into a band round its outline:
        // subtracting 4.5 keeps what lies within 4.5 pixels on either side. The next fill lays a
        // narrower, lighter line over this glow.
        r.Fill(p => MathF.Abs(sq(p)) - 4.5f, c.WithAlpha(0.5f), feather: 7f);
        r.Fill(p => MathF.Abs(sq(p)) - 2.2f, Color.Lerp(c, Color.White, 0.35f));
        return r.ToPicture("markerBlue");
    }

    private static Picture MoveDot(Color c)
    {
        // A bright dot with a dark edge, so it reads on light and on green squares alike, inside a ring near
        // the square's edge that stays in sight where a piece in front of the square hides the dot.
        var r = new Raster(128, 128, c.WithAlpha(0));
        var centre = new Vector2(64, 64);
        Shape2 ring = p => MathF.Abs(Vector2.Distance(p, centre) - 46f);
        // The dark ring must come first: it covers radii 39.5 to 52.5 and the bright one 42 to 50,
        // which leaves a dark rim of 2.5 pixels on both sides. The dot works likewise, radius 20
        // over 23.
        r.Fill(p => ring(p) - 6.5f, new Color(0.05f, 0.22f, 0.08f, 0.6f), feather: 2f);
        r.Fill(p => ring(p) - 4f, Color.Lerp(c, Color.White, 0.45f), feather: 2f);
        r.Fill(S2.Circle(centre, 32), c.WithAlpha(0.4f), feather: 16f);
        r.Fill(S2.Circle(centre, 23), new Color(0.05f, 0.22f, 0.08f, 0.75f), feather: 2f);
        r.Fill(S2.Circle(centre, 20), Color.Lerp(c, Color.White, 0.45f), feather: 2f);
        return r.ToPicture("markerGreen");
    }

    private static Picture SquareTint(Color c)
    {
        var r = new Raster(128, 128, c.WithAlpha(0));
        var sq = S2.Box(new Vector2(64, 64), new Vector2(60, 60), 6);
        r.Fill(sq, c.WithAlpha(0.34f), feather: 3f);
        r.Fill(p => MathF.Abs(sq(p)) - 1.6f, c.WithAlpha(0.6f));
        return r.ToPicture("markerRed");
    }

    private static void CheckMarker(Scene scene)
    {
        var parent = Node(scene, ScenePaths.CheckMarker);
        var lineObj = Node(scene, ScenePaths.CheckLineName, parent);
        var line = lineObj.AddComponent<LineRenderer>();
        line.Points = new[] { Vector3.Zero, Vector3.Zero };
        line.Width = 0.06f;
        line.Color = new Color(1f, 0.22f, 0.16f, 0.9f);
        line.Material = Overlay("checkLine", line.Color, null, 4);
        var ringMat = Overlay("checkRing", new Color(1f, 0.25f, 0.18f, 0.9f), null, 4);
        foreach (var name in new[] { ScenePaths.CheckRoundAttackerName, ScenePaths.CheckRoundKingName })
        {
            var ring = BuildMesh(scene, name, parent, ringMat, mb => Shapes.FlatRing(mb, 0.3f, 0.37f, 40), castShadows: false);
            // Both rings can share one material because the pulse changes only the scale of its
            // own ring.
            ring.AddComponent<RingPulse>();
        }
        parent.SetActive(false);
    }

    private static void PromotionEffect(Scene scene)
    {
        var fx = Node(scene, ScenePaths.PromotionEffect);
        var glow = new Raster(64, 64, Color.White.WithAlpha(0));
        glow.Fill(S2.Circle(new Vector2(32, 32), 10), Color.White, feather: 24f);
        glow.Fill(S2.Union(S2.Box(new Vector2(32, 32), new Vector2(30, 1.2f)), S2.Box(new Vector2(32, 32), new Vector2(1.2f, 30))), Color.White, feather: 3f);
        var mat = new Material("sparkle", ShadingModel.Unlit)
        {
            Color = new Color(1f, 0.86f, 0.45f, 1f), MainTexture = glow.ToPicture("sparkle"), Transparent = true, DepthWrite = false, RenderQueue = 5,
            DoubleSided = true,
        };
        var quad = new MeshBuilder();
        // The quad stands upright in the XY plane, so copying the camera's rotation onto a spark
        // turns it to face the view.
        quad.AddFlatQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), -Vector3.UnitZ,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        var mesh = quad.ToMesh("sparkle");
        for (int i = 0; i < PromotionSparkle.Count; i++) MeshObject(scene, "spark" + i, fx, mesh, mat, castShadows: false);
        fx.AddComponent<PromotionSparkle>();
        fx.SetActive(false);
    }
}

/// <summary>Makes a check ring breathe gently so the eye finds it.</summary>
public sealed class RingPulse : Component
{
    protected override void Update()
    {
        // The scale swings between 0.92 and 1.08, one cycle taking 2π / 5, about 1.26 seconds.
        // Both rings read the same clock and so pulse in step.
        float s = 1f + 0.08f * MathF.Sin(Scene.Clock.RealTime * 5f);
        Owner.LocalScale = new Vector3(s, 1f, s);
    }
}

/// <summary>
/// Sparks that spiral up around a promoted piece and fade, facing the camera. Each copy of the effect gets
/// its own material so fading one never touches the template.
/// </summary>
public sealed class PromotionSparkle : Component
{
    /// <summary>
    /// Sets how many sparks are built and also divides the child index in Update, so the phases
    /// spread evenly from 0 to just under 1.
    /// </summary>
    public const int Count = 18;
    private const float Duration = 2.2f;
    private float _start;
    private Material? _material;
    private Color _base;

    protected override void Start()
    {
        _start = Scene.Clock.Time;
        // If the first child has no material, _material stays null and Update still moves the
        // sparks but skips the fade.
        if (Owner.ChildCount == 0 || Owner.GetChild(0).GetComponent<MeshRenderer>() is not { Material: { } shared }) return;
        // One clone serves all the sparks, so a single colour change per update fades them
        // together.
        _material = shared.Clone();
        _base = shared.Color;
        for (int i = 0; i < Owner.ChildCount; i++)
            if (Owner.GetChild(i).GetComponent<MeshRenderer>() is { } r) r.Material = _material;
    }

    protected override void Update()
    {
        float t = (Scene.Clock.Time - _start) / Duration;
        var cam = Scene.Cameras.Count > 0 ? Scene.Cameras[0].Owner.Rotation : Quaternion.Identity;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var spark = Owner.GetChild(i);
            float phase = i / (float)Count;
            // Sparks start in turn, yet all finish before t = 1: spark 0 rises from t = 0 to about
            // 0.71, spark 17 (phase 0.94) from about 0.27 to 0.98. The clamp holds a spark at
            // either end outside its span.
            float local = Math.Clamp(t * 1.4f - phase * 0.4f, 0f, 1f);
            float angle = phase * MathF.Tau * 2.3f + local * 5f;
            float radius = 0.45f - 0.15f * local;
            spark.LocalPosition = new Vector3(radius * MathF.Cos(angle), 0.15f + local * 1.9f, radius * MathF.Sin(angle));
            // The last two factors bring the size to zero at both ends of the rise, which hides
            // sparks that are waiting or done. The peak comes an eighth of the way up.
            float size = (0.28f + 0.14f * MathF.Sin(phase * 17f)) * (1f - local) * MathF.Min(1f, local * 8f);
            spark.LocalScale = new Vector3(size, size, size);
            spark.Rotation = cam;
        }
        // Alpha stays 1 until t = 0.4 and is still 0.4 at t = 1, when the sparks have already
        // shrunk to nothing.
        if (_material != null) _material.Color = _base.WithAlpha(Math.Clamp(1.4f - t, 0f, 1f));
    }
}
