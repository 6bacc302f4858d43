/*
 * Tests StillView.IsUnchanged, which both compares the view with the one it last saw and remembers
 * the new one. A first call therefore answers false and a second, with nothing touched, true.
 * Fixture holds a small scene and the view settings, Apply makes one named change to them, and the
 * tests watch the answers before and after it.
 */
using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>
/// The blurred picture behind a pause is kept while the view is unchanged: anything that would draw
/// differently must count as a change, and an untouched scene must not.
/// </summary>
public class StillViewTests
{
    /// <summary>
    /// Keeps in one place everything IsUnchanged is given, with settable fields for size and
    /// quality, so that a change is made by altering the fixture between two calls.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Scene Scene = new("test", PlatformServices.CreateHeadless());
        public readonly Camera Camera;
        public readonly SceneObject Piece;
        public readonly Material Material = new("wood");
        public readonly Platform.Picture Texture = new("grain", 2, 2);
        public QualityProfile Quality = QualityProfile.For(GraphicsQuality.Medium, softwareRenderer: true);
        public int Width = 1280, Height = 720;
        /// <summary>
        /// Kept for the fixture's whole life, because the answer depends on what earlier calls
        /// remembered.
        /// </summary>
        private readonly StillView _still = new(new GpuResources());

        public Fixture()
        {
            var cam = Scene.CreateObject("camera", null);
            cam.LocalPosition = new Vector3(0, 5, -8);
            Camera = cam.AddComponent<Camera>();
            Piece = Scene.CreateObject("piece", null);
            var r = Piece.AddComponent<MeshRenderer>();
            // One flat square of two triangles in the plane y = 0, enough for the scene to hold
            // something drawable.
            r.Mesh = new Mesh("quad",
                new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
                new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
                new Vector2[4], new ushort[] { 0, 1, 2, 0, 2, 3 });
            Material.MainTexture = Texture;
            r.Material = Material;
        }

        /// <summary>
        /// Each call also updates the remembered view, so asking twice is not the same as asking
        /// once.
        /// </summary>
        public bool Unchanged() => _still.IsUnchanged(Scene, Camera, Width, Height, false, Quality);
        public void Forget() => _still.Forget();
    }

    /// <summary>
    /// Each name must have a case in Apply; a name without one throws there, so it cannot pass as a
    /// change that did nothing.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a piece moves", "a piece is hidden", "a material's colour changes", "a picture is redrawn",
        "the camera moves", "the light turns", "the window is resized", "the quality level changes",
    };

    private static void Apply(Fixture f, string change)
    {
        switch (change)
        {
            // A hundredth of a unit must already count, so a slow slide is not missed.
            case "a piece moves": f.Piece.LocalPosition += new Vector3(0.01f, 0, 0); break;
            case "a piece is hidden": f.Piece.SetActive(false); break;
            case "a material's colour changes": f.Material.Color = new Color(0.9f, 0.2f, 0.2f); break;
            // The material still refers to the same picture object, so comparing references would
            // not show this change; MarkChanged has to be noticed.
            case "a picture is redrawn": f.Texture.MarkChanged(); break;
            case "the camera moves": f.Camera.Owner.LocalPosition += new Vector3(0, 0.01f, 0); break;
            case "the light turns": f.Scene.Lighting.KeyLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)); break;
            case "the window is resized": f.Width = 1920; f.Height = 1080; break;
            case "the quality level changes": f.Quality = QualityProfile.For(GraphicsQuality.Low, softwareRenderer: true); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeRedrawsOnceAndTheViewIsKeptAgainAfterwards(string change)
    {
        var f = new Fixture();
        // Nothing is remembered yet, so the first view counts as changed; the next call proves the
        // fixture is steady before the change is applied.
        Assert.False(f.Unchanged());
        Assert.True(f.Unchanged());

        Apply(f, change);
        Assert.False(f.Unchanged());
        // The changed view has become the remembered one, so a single change costs a single
        // redraw.
        Assert.True(f.Unchanged());
    }

    [Fact]
    public void AForgottenViewIsDrawnAgainEvenWhenNothingMoved()
    {
        var f = new Fixture();
        Assert.False(f.Unchanged());
        // Drops the remembered view, which puts the next call back in the position of a first one.
        f.Forget();
        Assert.False(f.Unchanged());
    }
}
