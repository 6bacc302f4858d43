/*
 * Checks the camera's matrices, its conversions between world and screen, and the ray tests that
 * find a board square under a screen point. Each test builds a Harness, whose scene holds the
 * objects and whose size sets the screen, and places a camera in it. The main path goes from a
 * world point to the screen, back to a ray, and from there into the physics raycast. A shared set
 * of camera poses runs through the projection, ray and board tests, so a change to one conversion
 * can fail several of them.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public class CameraTests
{
    /// <summary>
    /// Angles are in degrees. The orthographic size is set for perspective cameras too, so that a
    /// pose differs only in its flag.
    /// </summary>
    private static Camera MakeCamera(Harness h, Vector3 position, Vector3 angles, bool ortho = false)
    {
        var o = h.Scene.CreateObject("Camera");
        o.Position = position;
        o.EulerAngles = angles;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 5f;
        return c;
    }

    public static TheoryData<Vector3, Vector3, bool> Cameras => new()
    {
        { new(0, 12, -10), new(50, 0, 0), false },     // in game, from White's side
        { new(3, 9, 8), new(40, 200, 0), false },      // turned, from Black's side
        { new(0, 20, 0), new(90, 0, 0), false },       // straight down
        { new(0, 20, 0), new(90, 180, 0), true },      // orthographic top view, turned
        { new(1.6f, 7.1f, -7.5f), new(35, 10, 5), false }, // with a roll
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void PointsInFrontProjectInsideTheClipVolumeAndBehindDoNot(Vector3 pos, Vector3 angles, bool ortho)
    {
        var h = new Harness();
        var cam = MakeCamera(h, pos, angles, ortho);
        var fwd = cam.Owner.Forward;
        // The matrices apply from right to left: world to camera first, then projection.
        var vp = cam.ProjectionMatrix * cam.WorldToCameraMatrix;
        var front = vp.Multiply(new Vector4(pos + fwd * 10f, 1f));
        // Under perspective W grows with the distance ahead and must be positive before dividing
        // by it. An orthographic W does not depend on depth, so that camera is excused.
        Assert.True(front.W > 0f || ortho);
        var ndc = new Vector3(front.X, front.Y, front.Z) / front.W;
        Assert.InRange(ndc.X, -1f, 1f);
        Assert.InRange(ndc.Y, -1f, 1f);
        Assert.InRange(ndc.Z, -1f, 1f);
        var behind = vp.Multiply(new Vector4(pos - fwd * 10f, 1f));
        var bz = behind.Z / behind.W;
        // A point behind a perspective camera shows by its negative W. An orthographic camera has
        // no such sign, so there the point must fall outside the depth range instead.
        Assert.True(!ortho ? behind.W < 0f : bz > 1f || bz < -1f);
        // Camera space is right-handed and looks down -z.
        Assert.True(cam.WorldToCameraMatrix.MultiplyPoint3x4(pos + fwd * 10f).Z < 0f);
    }

    [Fact]
    public void ScreenAxesPointRightAndUp()
    {
        var h = new Harness();
        var cam = MakeCamera(h, Vector3.Zero, Vector3.Zero);
        var center = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The harness defaults to 1280 by 720, so the middle is (640, 360). Z is the distance
        // ahead of the camera in world units, not a normalized depth.
        Approx.Equal(new Vector3(640, 360, 10), center, 1e-2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f);  // +x is to the right
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360f);  // +y is up (origin bottom-left)
        // Vertical field of view: a point at the top edge of a 60 degree view.
        float top = 10f * MathF.Tan(30f * MatrixMath.Deg2Rad);
        // Half of the 60 degree view is 30 degrees, so at distance 10 the top edge lies 10 *
        // tan(30°), about 5.77, above the axis and lands on the full height of 720.
        Approx.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RayThroughTheScreenPointOfAPointPassesThroughIt(Vector3 pos, Vector3 angles, bool ortho)
    {
        var h = new Harness(1600, 900);
        var cam = MakeCamera(h, pos, angles, ortho);
        var fwd = cam.Owner.Forward;
        // Offsets along the camera's own right and up axes move the point across the screen but
        // not in depth, which is why the depth is still 12 for each.
        foreach (var offset in new[] { Vector3.Zero, cam.Owner.Right * 2f, cam.Owner.Up * -1.5f })
        {
            var p = pos + fwd * 12f + offset;
            var sp = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
            var toP = p - ray.Origin;
            // Drops a perpendicular from p onto the ray; the formula needs a direction of unit
            // length. If the two conversions are inverse, the foot is p itself.
            var closest = ray.Origin + ray.Direction * Vector3.Dot(toP, ray.Direction);
            Approx.Equal(p, closest, 2e-3f);
            Assert.True(Vector3.Dot(ray.Direction, fwd) > 0f);
            Approx.Equal(12f, sp.Z, 1e-3f);
        }
    }

    [Fact]
    public void HandSetMatricesAreUsedUntilReset()
    {
        var h = new Harness();
        var cam = MakeCamera(h, new Vector3(0, 0, -5), Vector3.Zero);
        var ortho = MatrixMath.Ortho(-2, 2, -1, 1, 0.1f, 100);
        cam.ProjectionMatrix = ortho;
        Assert.Equal(ortho, cam.ProjectionMatrix);
        var sp = cam.WorldToScreenPoint(new Vector3(1, 0.5f, 0));
        // The depth of 5 is the distance from the camera at z = -5 to the point at z = 0.
        Approx.Equal(new Vector3(960, 540, 5), sp, 1e-2f);  // (1/2 + 1)/2 * 1280, (0.5 + 1)/2 * 720
        var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
        Approx.Equal(Vector3.UnitZ, ray.Direction, 1e-4f);   // parallel rays under an orthographic matrix
        cam.ResetProjectionMatrix();
        Assert.NotEqual(ortho, cam.ProjectionMatrix);

        var view = MatrixMath.Translate(new Vector3(0, 0, -3));
        cam.WorldToCameraMatrix = view;
        Assert.Equal(view, cam.WorldToCameraMatrix);
        cam.ResetWorldToCameraMatrix();
        // The origin lies 5 ahead of the camera, and ahead is -z in camera space. The hand-set
        // view would give -3, so this tells the two apart.
        Approx.Equal(new Vector3(0, 0, -5), cam.WorldToCameraMatrix.MultiplyPoint3x4(Vector3.Zero));
    }

    [Fact]
    public void AspectFollowsTheTargetUnlessSet()
    {
        var h = new Harness(1000, 500);
        var cam = MakeCamera(h, Vector3.Zero, Vector3.Zero);
        Assert.Equal(2f, cam.EffectiveAspect);
        cam.TargetTexture = new RenderTexture("rt", 256, 256);
        Assert.Equal(1f, cam.EffectiveAspect);
        cam.Aspect = 1.5f;
        // An aspect set by hand wins over the render texture (256 / 256 = 1), which in turn wins
        // over the screen (1000 / 500 = 2).
        Assert.Equal(1.5f, cam.EffectiveAspect);
    }

    // The board: 64 places, one unit apart, on their own layer, with a decoy on another layer above them.
    private static Dictionary<string, SceneObject> Board(Harness h, int layer)
    {
        var places = new Dictionary<string, SceneObject>();
        var parent = h.Scene.CreateObject("BoardPlaces");
        parent.LocalPosition = new Vector3(0, 0.5f, 0);
        for (int rank = 0; rank < 8; rank++)
            for (int file = 0; file < 8; file++)
            {
                string name = $"{(char)('a' + file)}{rank + 1}";
                var p = h.Scene.CreateObject("Place_" + name, parent);
                // Centres the board on the origin: a1 is at x = z = -3.5 and h8 at 3.5. The parent
                // lifts the squares to y = 0.5, so with boxes 0.1 high their top faces are at
                // 0.55.
                p.LocalPosition = new Vector3(file - 3.5f, 0, rank - 3.5f);
                p.Layer = layer;
                var box = p.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 0.1f, 1f);
                places[name] = p;
            }
        // The decoy's layer is left unset, so a ray masked to the board's layer passes through it.
        var decoy = h.Scene.CreateObject("decoy");
        decoy.LocalPosition = new Vector3(0, 1.5f, 0);
        decoy.AddComponent<BoxCollider>().Size = new Vector3(20, 0.1f, 20);
        return places;
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RayTestFindsEverySquareFromTheCamera(Vector3 pos, Vector3 angles, bool ortho)
    {
        var h = new Harness();
        var places = Board(h, 8);
        var cam = MakeCamera(h, pos, angles, ortho);
        cam.OrthographicSize = 6f;
        foreach (var (name, place) in places)
            foreach (var off in new[] { Vector3.Zero, new Vector3(0.35f, 0, 0.35f), new Vector3(-0.35f, 0, 0.2f) })
            {
                // The offsets stay within the half width of 0.5, so the ray must find this square
                // and not its neighbour.
                var sp = cam.WorldToScreenPoint(place.Position + off);
                var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
                Assert.True(h.Scene.Physics.Raycast(ray, 1000f, 1 << 8, out var hit), $"{name}: nothing hit");
                Assert.Same(place, hit.Object);
                Approx.Equal(0.55f, hit.Point.Y, 1e-3f); // on the top face of the box
                // The aim is at the box's middle height, but a slanting ray already meets the top
                // face 0.05 higher, a little to the side. The wide tolerance allows for that
                // shift.
                Approx.Equal(place.Position + off, hit.Point, 0.15f);
            }
        // Without the mask the decoy above the board is hit first.
        var any = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(h.Scene.Physics.Raycast(any, 1000f, ~0, out var first));
        Assert.Equal("decoy", first.Object.Name);
    }

    [Fact]
    public void RayTestSkipsInactiveObjectsAndRespectsDistance()
    {
        var h = new Harness();
        var places = Board(h, 8);
        var ray = new Ray(new Vector3(places["e2"].Position.X, 10, places["e2"].Position.Z), -Vector3.UnitY);
        Assert.True(h.Scene.Physics.Raycast(ray, 1000f, 1 << 8, out var hit));
        // From y = 10 down to the top face at 0.55 is 9.45, so the limit of 9 below stops short of
        // the square.
        Approx.Equal(9.45f, hit.Distance, 1e-3f);
        Assert.False(h.Scene.Physics.Raycast(ray, 9f, 1 << 8, out _));
        places["e2"].SetActive(false);
        // With e2 inactive nothing else on this layer lies under the ray.
        Assert.False(h.Scene.Physics.Raycast(ray, 1000f, 1 << 8, out _));
    }

    [Fact]
    public void ColliderFollowsScaleAndRotation()
    {
        var h = new Harness();
        var o = h.Scene.CreateObject("o");
        o.LocalScale = new Vector3(4, 1, 1);
        o.LocalEulerAngles = new Vector3(0, 90, 0); // the long side now runs along z
        o.AddComponent<BoxCollider>();
        // The scale stretches the box to reach 1.8 and the quarter turn moves that reach from x to
        // z. Without the turn the two results would swap.
        Assert.True(h.Scene.Physics.Raycast(new Ray(new Vector3(0, 5, 1.8f), -Vector3.UnitY), 100, ~0, out _));
        Assert.False(h.Scene.Physics.Raycast(new Ray(new Vector3(1.8f, 5, 0), -Vector3.UnitY), 100, ~0, out _));
    }
}
