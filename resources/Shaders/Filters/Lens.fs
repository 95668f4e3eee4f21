#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float distortion;
uniform float fringe;
// Barrel distortion of a wide lens: the middle bulges toward the viewer, the corners stay put,
// with a little colour fringing and darkening toward the rim.
void main()
{
    vec2 aspect = vec2(resolution.x / resolution.y, 1.0);
    vec2 d = (fragTexCoord - 0.5) * 2.0;
    vec2 da = d * aspect / aspect.x;
    float r2 = dot(da, da);
    float k = distortion;
    vec2 g = d * (1.0 + k * r2) / (1.0 + k);
    vec2 uvG = g * 0.5 + 0.5;
    vec2 uvR = (g * (1.0 + fringe)) * 0.5 + 0.5;
    vec2 uvB = (g * (1.0 - fringe)) * 0.5 + 0.5;
    vec3 c = vec3(texture(texture0, uvR).r, texture(texture0, uvG).g, texture(texture0, uvB).b);
    c *= 1.0 - 0.45 * smoothstep(0.3, 1.3, r2);
    finalColor = vec4(c, 1.0);
}
