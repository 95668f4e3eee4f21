#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float contrast;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Brightness taken as heat: black, purple, red, yellow, white.
vec3 heat(float t)
{
    const vec3 k0 = vec3(0.0, 0.0, 0.0);
    const vec3 k1 = vec3(0.35, 0.0, 0.55);
    const vec3 k2 = vec3(0.9, 0.05, 0.1);
    const vec3 k3 = vec3(1.0, 0.85, 0.0);
    const vec3 k4 = vec3(1.0, 1.0, 1.0);
    float s = t * 4.0;
    if (s < 1.0) return mix(k0, k1, s);
    if (s < 2.0) return mix(k1, k2, s - 1.0);
    if (s < 3.0) return mix(k2, k3, s - 2.0);
    return mix(k3, k4, min(s - 3.0, 1.0));
}
void main()
{
    // Thermal sensors are soft: a small blur before the palette, of whole pixels read without
    // filtering; the border repeats its edge pixels.
    ivec2 p = ivec2(fragTexCoord * resolution), last = ivec2(resolution) - 1;
    vec3 c = texelFetch(texture0, p, 0).rgb * 0.4
           + (texelFetch(texture0, clamp(p + ivec2(2, 2), ivec2(0), last), 0).rgb + texelFetch(texture0, clamp(p - ivec2(2, 2), ivec2(0), last), 0).rgb
            + texelFetch(texture0, clamp(p + ivec2(2, -2), ivec2(0), last), 0).rgb + texelFetch(texture0, clamp(p + ivec2(-2, 2), ivec2(0), last), 0).rgb) * 0.15;
    float t = clamp((luma(c) - 0.5) * contrast + 0.5, 0.0, 1.0);
    finalColor = vec4(heat(t), 1.0);
}
