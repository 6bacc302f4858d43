namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>The passes of a frame, for counting what each one draws.</summary>
internal enum RenderPass { Main, Mirror, Shadow }

/// <summary>Draw calls and triangles of one frame, per pass.</summary>
internal struct PassCounters
{
    public int MainDraws, MainTriangles, MirrorDraws, MirrorTriangles, ShadowDraws, ShadowTriangles;

    public void Add(RenderPass pass, int triangles)
    {
        switch (pass)
        {
            case RenderPass.Main: MainDraws++; MainTriangles += triangles; break;
            case RenderPass.Mirror: MirrorDraws++; MirrorTriangles += triangles; break;
            default: ShadowDraws++; ShadowTriangles += triangles; break;
        }
    }
}
