namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>The passes of a frame, for counting what each one draws.</summary>
internal enum RenderPass { Main, Mirror, Shadow }

/// <summary>Draw calls and triangles of one frame, per pass.</summary>
internal struct PassCounters
{
    public int MainDraws, MainTriangles, MirrorDraws, MirrorTriangles, ShadowDraws, ShadowTriangles;
    /// <summary>Draws of the main and mirror passes that read the shadow map.</summary>
    public int ShadowedDraws;
    /// <summary>Items left out of the mirror pass because their reflection lies under an opaque rectangle on screen.</summary>
    public int HiddenReflections;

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
