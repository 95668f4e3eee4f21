#version 330
// Turns one streamed YUV frame into RGBA, row 0 of the target being the frame's top row.
// planeLayout 0: YUYV, plane0 RGBA8 holding Y0 U Y1 V per two pixels
// planeLayout 1: NV12, plane0 R8 luma, plane1 RG8 interleaved chroma at half size
// planeLayout 2: I420, plane0 R8 luma, plane1 and plane2 R8 chroma at half size
uniform sampler2D plane0;
uniform sampler2D plane1;
uniform sampler2D plane2;
uniform int planeLayout;
uniform int bt709;
uniform vec2 size;
out vec4 finalColor;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    float y, u, v;
    if (planeLayout == 0)
    {
        vec4 t = texelFetch(plane0, ivec2(p.x >> 1, p.y), 0);
        y = (p.x & 1) == 0 ? t.r : t.b;
        u = t.g;
        v = t.a;
    }
    else
    {
        y = texelFetch(plane0, p, 0).r;
        // Chroma is filtered between its samples rather than repeated in 2x2 blocks.
        vec2 c = gl_FragCoord.xy / size;
        if (planeLayout == 1)
        {
            vec2 uv = texture(plane1, c).rg;
            u = uv.r;
            v = uv.g;
        }
        else
        {
            u = texture(plane1, c).r;
            v = texture(plane2, c).r;
        }
    }
    // Limited range: Y 16..235, U and V 16..240 around 128.
    float l = (y * 255.0 - 16.0) / 219.0;
    float cb = (u * 255.0 - 128.0) / 224.0;
    float cr = (v * 255.0 - 128.0) / 224.0;
    vec3 rgb = bt709 != 0
        ? vec3(l + 1.5748 * cr, l - 0.187324 * cb - 0.468124 * cr, l + 1.8556 * cb)
        : vec3(l + 1.402 * cr, l - 0.344136 * cb - 0.714136 * cr, l + 1.772 * cb);
    finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0);
}
