/*
 * Puts textured quads into rlgl's batch for the sprite and text drawers. Quad takes four corners
 * already in drawing space, while Glyphs moves a list of flat rectangles through one matrix and
 * sends them within a single Begin/End pair. Callers convert their tint with ToRl first, and it
 * holds for the whole call.
 */
using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>Textured quads into rlgl's batch, corners given top-left, bottom-left, bottom-right, top-right.</summary>
internal static class RlQuads
{
    public static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// With y up and seen from +Z the corners run counter-clockwise, and v0 belongs to the top
    /// edge. Passing them in another order would change the winding or flip the image.
    /// </summary>
    public static void Quad(uint texture, Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr,
        float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Glyph quads, moved from layout units (y down) into the drawing space by a row-vector matrix.</summary>
    public static void Glyphs(uint texture, List<GlyphQuad> quads, Matrix4x4 place, Raylib_cs.Color c)
    {
        if (quads.Count == 0) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var q in quads)
        {
            // Y0 is the top edge because layout y grows downward. The negative y scale in
            // TextDrawer's matrix turns the glyph upright and keeps the same winding as Quad.
            var tl = Vector3.Transform(new Vector3(q.X0, q.Y0, 0), place);
            var bl = Vector3.Transform(new Vector3(q.X0, q.Y1, 0), place);
            var br = Vector3.Transform(new Vector3(q.X1, q.Y1, 0), place);
            var tr = Vector3.Transform(new Vector3(q.X1, q.Y0, 0), place);
            Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
            Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
