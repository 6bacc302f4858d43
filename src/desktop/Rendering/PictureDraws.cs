using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// The two ways a render picture is drawn again: through a filter shader onto another picture, or
/// stretched over the window. Render pictures are stored bottom row first; both draws flip them back.
/// </summary>
internal static class PictureDraws
{
    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="target"/> through <paramref name="shader"/>,
    /// with its one vec2 uniform at <paramref name="location"/> set to <paramref name="value"/>.
    /// </summary>
    public static void Through(Shader shader, int location, Vector2 value, Texture2D source, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);
        // Drawn with the same flip as it is read, so the target keeps the render-picture orientation.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Stretches <paramref name="picture"/> upright over the window, turned by 180° with the frame.</summary>
    public static void OverWindow(Texture2D picture, int width, int height, bool turned180)
    {
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height),
            new Rectangle(width * 0.5f, height * 0.5f, width, height), new Vector2(width * 0.5f, height * 0.5f),
            turned180 ? 180f : 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
    }
}
