using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;

namespace Kestrin.Chess.Desktop.Tests;

public class OpaqueOrderTests
{
    // The eye at head height over a table; names with their bounding spheres (centre, radius).
    private static readonly Vector3 Eye = new(0f, 1.6f, 1.2f);

    private static readonly (string Name, Vector3 Center, float Radius)[] Room =
    {
        ("floor", new Vector3(0f, 0f, 1f), 5.7f),           // reaches all round the eye
        ("backWall", new Vector3(0f, 1.5f, -4f), 4.2f),
        ("bookcase", new Vector3(-3f, 1f, -3.7f), 1.2f),    // against the back wall, at its end
        ("table", new Vector3(0f, 0.5f, -0.3f), 0.9f),
        ("board", new Vector3(0f, 0.8f, -0.3f), 0.35f),
        ("nearPiece", new Vector3(0f, 0.85f, -0.1f), 0.05f),
        ("farPiece", new Vector3(0f, 0.85f, -0.5f), 0.05f),
    };

    [Fact]
    public void WhatStandsInFrontDrawsBeforeTheSurfacesItCovers()
    {
        var items = Room.Select(r => new SceneRenderer.DrawItem
        {
            Material = new Kestrin.Chess.Platform.Material(r.Name),
            Distance = SceneRenderer.OcclusionDistance(r.Center, r.Radius, Eye),
        }).Reverse().ToArray();

        SceneRenderer.SortFrontToBack(items);

        // By centres alone the floor would come before the board and the table, and the wall before the bookcase.
        Assert.Equal("nearPiece,farPiece,board,table,bookcase,floor,backWall", string.Join(",", items.Select(i => i.Material.Name)));
    }
}
