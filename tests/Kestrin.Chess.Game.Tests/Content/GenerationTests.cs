/*
 * Builds the game scene on headless platform services and compares the texts that SceneDigest
 * makes of it. Two separate builds must give the same text, and a scene with one vertex moved must
 * give a different one, which shows that the first comparison can fail.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>The scene is generated the same way every time and reports its progress as it goes.</summary>
public sealed class GenerationTests
{
    [Fact]
    public void Two_builds_give_the_same_scene_and_resources()
    {
        var progress = new List<float>();
        string first, second;
        using (var a = PlatformServices.CreateHeadless())
            first = SceneDigest.Of(GameSceneFactory.Create(a, progress.Add), a.Assets);
        using (var b = PlatformServices.CreateHeadless())
            second = SceneDigest.Of(GameSceneFactory.Create(b), b.Assets);
        Assert.Equal(first, second);

        Assert.NotEmpty(progress);
        Assert.Equal(1f, progress[^1]);
        // Strict on purpose: a repeated value fails just as a smaller one does.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], "progress went back at step " + i);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void The_digest_notices_a_moved_vertex()
    {
        using var s = PlatformServices.CreateHeadless();
        var scene = GameSceneFactory.Create(s);
        string before = SceneDigest.Of(scene, s.Assets);
        var mesh = scene.Find("PiecePrefabs1/PrefabKing/innerMesh")!.GetComponent<MeshRenderer>()!.Mesh!;
        // The mesh is changed inside the live scene, so the second digest walks the same objects
        // and can differ only by this vertex.
        mesh.Vertices[0] += new Vector3(0.001f, 0, 0);
        Assert.NotEqual(before, SceneDigest.Of(scene, s.Assets));
    }
}
