using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>Which of an object's meshes a quality level draws at a given size on screen.</summary>
public class DetailChoiceTests
{
    // w = z and a vertical scale of 1: a sphere of radius r at distance z covers r / z of half the picture.
    private static readonly Matrix4x4 Clip = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 1, 0,
        0, 0, 1, 0);

    private static Mesh Tri(string name) => new(name,
        new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
        new Vector2[3], new ushort[] { 0, 1, 2 });

    public enum Copies { Both, CoarseOnly, MediumOnly, None }

    [Theory]
    // Medium: coarse under 0.05, the medium copy under 0.3, full detail close up.
    [InlineData(GraphicsQuality.Medium, Copies.Both, 0.03f, "coarse")]
    [InlineData(GraphicsQuality.Medium, Copies.Both, 0.07f, "medium")]
    [InlineData(GraphicsQuality.Medium, Copies.Both, 0.25f, "medium")]
    [InlineData(GraphicsQuality.Medium, Copies.Both, 0.5f, "full")]
    [InlineData(GraphicsQuality.Medium, Copies.CoarseOnly, 0.07f, "full")]
    [InlineData(GraphicsQuality.Medium, Copies.MediumOnly, 0.03f, "medium")]
    [InlineData(GraphicsQuality.Medium, Copies.None, 0.03f, "full")]
    // Low: coarse under 0.12, never the full mesh when a medium copy exists.
    [InlineData(GraphicsQuality.Low, Copies.Both, 0.07f, "coarse")]
    [InlineData(GraphicsQuality.Low, Copies.Both, 0.9f, "medium")]
    // High: always the full mesh.
    [InlineData(GraphicsQuality.High, Copies.Both, 0.03f, "full")]
    [InlineData(GraphicsQuality.High, Copies.Both, 0.07f, "full")]
    public void TheLevelPicksTheMeshBySizeOnScreen(GraphicsQuality level, Copies copies, float size, string expected)
    {
        var mesh = Tri("full");
        if (copies is Copies.Both or Copies.CoarseOnly) mesh.LowDetail = Tri("coarse");
        if (copies is Copies.Both or Copies.MediumOnly) mesh.MediumDetail = Tri("medium");
        var quality = QualityProfile.For(level, softwareRenderer: true);
        var choice = new DetailChoice(Clip, quality.LowDetailBelow, quality.MediumDetailBelow);
        Assert.Equal(expected, choice.Pick(mesh, new Vector3(0, 0, 10f), size * 10f).Name);
    }

    [Theory]
    // A copy that holds at any size is drawn however large the object is on screen, except at High; the
    // coarse copy still serves where the object is small.
    [InlineData(GraphicsQuality.Medium, 0.9f, "medium")]
    [InlineData(GraphicsQuality.Low, 0.9f, "medium")]
    [InlineData(GraphicsQuality.Medium, 0.03f, "coarse")]
    [InlineData(GraphicsQuality.High, 0.9f, "full")]
    public void AMediumCopyForAnySizeIsDrawnAtEverySizeBelowHigh(GraphicsQuality level, float size, string expected)
    {
        var mesh = Tri("full");
        mesh.LowDetail = Tri("coarse");
        mesh.MediumDetail = Tri("medium");
        mesh.MediumDetailAtAnySize = true;
        var quality = QualityProfile.For(level, softwareRenderer: true);
        var choice = new DetailChoice(Clip, quality.LowDetailBelow, quality.MediumDetailBelow);
        Assert.Equal(expected, choice.Pick(mesh, new Vector3(0, 0, 10f), size * 10f).Name);
    }

    [Fact]
    public void AnObjectReachingBehindTheEyeIsDrawnInFull()
    {
        var mesh = Tri("full");
        mesh.LowDetail = Tri("coarse");
        mesh.MediumDetail = Tri("medium");
        var choice = new DetailChoice(Clip, float.MaxValue, float.MaxValue);
        Assert.Equal("full", choice.Pick(mesh, new Vector3(0, 0, -1f), 0.5f).Name);
    }
}
