#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float separation;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// The left eye's picture goes to red, the right eye's to green and blue; the colours are half
// washed out, as on printed anaglyphs, so that the fringes read at once.
void main()
{
    // Whole pixels apart, read without filtering; the border repeats its edge pixels.
    ivec2 p = ivec2(fragTexCoord * resolution), last = ivec2(resolution) - 1;
    ivec2 off = ivec2(int(separation * resolution.x + 0.5), 0);
    vec3 l = texelFetch(texture0, max(p - off, ivec2(0)), 0).rgb;
    vec3 r = texelFetch(texture0, min(p + off, last), 0).rgb;
    float red = mix(luma(l), l.r, 0.35);
    vec2 gb = mix(vec2(luma(r)), r.gb, 0.35);
    finalColor = vec4(red, gb, 1.0);
}
