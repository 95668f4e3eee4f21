#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float gain;
// Second-derivative edges: thin coloured lines where the picture changes, black elsewhere.
void main()
{
    // Whole-pixel neighbours, read without filtering; the border repeats its edge pixels.
    ivec2 p = ivec2(fragTexCoord * resolution), last = ivec2(resolution) - 1;
    vec3 c = texelFetch(texture0, p, 0).rgb;
    vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb
           + texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb
           + texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb
           + texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
    vec3 e = abs(n - 4.0 * c) * gain;
    finalColor = vec4(clamp(e, 0.0, 1.0), 1.0);
}
