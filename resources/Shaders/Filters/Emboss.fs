#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float strength;
uniform float distance;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Relief: the difference across the diagonal on a mid grey, lit from the top left.
void main()
{
    // Whole pixels apart, read without filtering; the border repeats its edge pixels.
    ivec2 p = ivec2(fragTexCoord * resolution), last = ivec2(resolution) - 1;
    int d = max(int(distance + 0.5), 1);
    float a = luma(texelFetch(texture0, clamp(p + ivec2(-d, d), ivec2(0), last), 0).rgb);
    float b = luma(texelFetch(texture0, clamp(p + ivec2(d, -d), ivec2(0), last), 0).rgb);
    float g = clamp(0.5 + (a - b) * strength, 0.0, 1.0);
    finalColor = vec4(vec3(g), 1.0);
}
