/*
 * Checks that a RenderTexture exposes one lasting Texture that points back to it through
 * RenderSource, reports its size, and throws when given pixels, unlike a texture made from an
 * image.
 */
using Tern;

namespace Talvane.Tests.Engine.Rendering;

public class RenderTextureTests
{
    [Fact]
    public void A_render_textures_picture_is_one_texture_of_its_size_that_takes_no_pixels()
    {
        var rt = new RenderTexture(640, 360);
        var t = rt.Texture;
        Assert.Same(t, rt.Texture);
        Assert.Same(rt, t.RenderSource);
        Assert.Null(t.Stream);
        Assert.Equal((640, 360), (t.Width, t.Height));
        Assert.Throws<InvalidOperationException>(() => t.SetPixels(new Image(2, 2, 4)));
        Assert.Null(new Texture(new Image(2, 2, 4)).RenderSource);
    }
}
