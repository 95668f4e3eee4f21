#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float gain;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Whole-pixel neighbours, read without filtering; the border repeats its edge pixels.
float at(vec2 o) { return luma(texelFetch(texture0, clamp(ivec2(fragTexCoord * resolution + o), ivec2(0), ivec2(resolution) - 1), 0).rgb); }
// First-derivative edges: white outlines on black, stronger where the change is sharper.
void main()
{
    float tl = at(vec2(-1, 1)), t = at(vec2(0, 1)), tr = at(vec2(1, 1));
    float l = at(vec2(-1, 0)), r = at(vec2(1, 0));
    float bl = at(vec2(-1, -1)), b = at(vec2(0, -1)), br = at(vec2(1, -1));
    float gx = (tr + 2.0 * r + br) - (tl + 2.0 * l + bl);
    float gy = (tl + 2.0 * t + tr) - (bl + 2.0 * b + br);
    float e = clamp(length(vec2(gx, gy)) * gain, 0.0, 1.0);
    finalColor = vec4(vec3(e), 1.0);
}
