/*
 * Draws a sprite as one quad centred on its transform's origin. The corners go to world space
 * first, then a rounded, untextured sprite takes the panel shader path and returns, while the
 * others go into the ordinary batch.
 */
using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>Sprites as quads in the batch; untextured ones with rounded corners through the panel shader.</summary>
internal sealed class SpriteDrawer : IRendererDrawer<SpriteRenderer>
{
    /// <summary>
    /// Null when the shader could not be loaded; rounded sprites then fall through to the plain
    /// quad with square corners.
    /// </summary>
    private readonly ShaderUniforms? panel;

    public SpriteDrawer(ShaderLibrary shaders) => panel = shaders.Get("Shaders/RoundedPanel");

    public void Draw(SpriteRenderer s, DrawContext context)
    {
        context.SetCulling(false);
        var m = s.Transform.LocalToWorld;
        var hw = s.Size.X / 2; var hh = s.Size.Y / 2;
        var tl = Vector3.Transform(new Vector3(-hw, hh, 0), m);
        var bl = Vector3.Transform(new Vector3(-hw, -hh, 0), m);
        var br = Vector3.Transform(new Vector3(hw, -hh, 0), m);
        var tr = Vector3.Transform(new Vector3(hw, hh, 0), m);
        var color = RlQuads.ToRl(s.Color);
        if (s.Texture == null && s.CornerRadius > 0 && panel != null)
        {
            var w = Vector3.Distance(bl, br); var h = Vector3.Distance(bl, tl);
            // The radius is a fraction of the shorter world side: 0.25 on a 4 by 2 sprite gives
            // 0.5.
            var radius = Math.Clamp(s.CornerRadius, 0f, 0.5f) * MathF.Min(w, h);
            context.Flush();
            Raylib.BeginShaderMode(panel.Shader);
            panel.Set("size", new Vector2(w, h));
            panel.Set("radius", radius);
            RlQuads.Quad(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, 0, 0, 1, 1, color);
            // Uniforms apply when the batch is drawn, so this quad must go out before another
            // sprite replaces size and radius.
            context.Flush();
            Raylib.EndShaderMode();
            return;
        }
        var id = s.Texture != null ? context.Cache.TextureId(s.Texture) : Rlgl.GetTextureIdDefault();
        var uv = s.UvRect;
        // UvRect holds an offset and a size: (0.25, 0, 0.5, 1) spans u 0.25 to 0.75.
        RlQuads.Quad(id, tl, bl, br, tr, uv.X, uv.Y, uv.X + uv.Z, uv.Y + uv.W, color);
    }
}
