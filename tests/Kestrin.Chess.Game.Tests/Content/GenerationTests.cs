/*
 * Builds the game scene headlessly and compares its digest lines with a text file kept in the
 * source tree, then checks the progress values reported during the build. A second test moves one
 * vertex to show that the digest reacts to it. Both build through GameSceneFactory.Create rather
 * than from the shared template, since one measures the build itself and the other alters a mesh.
 */
using System.Runtime.CompilerServices;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>The scene is generated as its committed digest says and reports its progress as it goes.</summary>
public sealed class GenerationTests
{
    /// <summary>Set to 1, the digest test writes the digest of today's scene instead of comparing with it.</summary>
    public const string RenewVariable = "KESTRIN_RENEW_SCENE_DIGEST";

    public const string RenewCommand = RenewVariable + "=1 dotnet test tests/Kestrin.Chess.Game.Tests --filter FullyQualifiedName~GenerationTests";

    [Fact]
    public void The_scene_and_its_resources_match_the_committed_digest()
    {
        var progress = new List<float>();
        string[] built;
        // Lines runs lazily, so ToArray must finish before the services are disposed.
        using (var services = PlatformServices.CreateHeadless())
            built = SceneDigest.Lines(GameSceneFactory.Create(services, progress.Add), services.Assets).ToArray();

        string golden = GoldenPath();
        // Renewing writes first and reads the file back below, so such a run compares the digest
        // with itself.
        if (Environment.GetEnvironmentVariable(RenewVariable) == "1") File.WriteAllLines(golden, built);
        string[] committed = File.ReadAllLines(golden);
        // Only the first word of a line is reported. When no line is missing on either side, the
        // cause is order or repetition, which Except ignores and SequenceEqual catches.
        string[] changed = built.Except(committed).Concat(committed.Except(built)).Select(line => line.Split(' ')[0]).Distinct().ToArray();
        Assert.True(changed.Length == 0 && built.SequenceEqual(committed),
            $"The generated scene differs from {Path.GetFileName(golden)} in: {(changed.Length == 0 ? "the order of its parts" : string.Join(", ", changed))}. " +
            $"When the change is meant, renew the digest with: {RenewCommand}");

        Assert.NotEmpty(progress);
        Assert.Equal(1f, progress[^1]);
        // A repeated value fails too.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], "progress went back at step " + i);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    /// <summary>The committed digest beside this file in the source tree (where renewing writes it).</summary>
    private static string GoldenPath([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "scene-digest.txt");

    [Fact]
    public void The_digest_notices_a_moved_vertex()
    {
        using var s = PlatformServices.CreateHeadless();
        var scene = GameSceneFactory.Create(s);
        string before = SceneDigest.Of(scene, s.Assets);
        var mesh = scene.Find("PiecePrefabs1/PrefabKing/innerMesh")!.GetComponent<MeshRenderer>()!.Mesh!;
        mesh.Vertices[0] += new Vector3(0.001f, 0, 0);
        Assert.NotEqual(before, SceneDigest.Of(scene, s.Assets));
    }
}
