#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float gain;
uniform float noise;
uniform vec4 phosphor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
// An image intensifier: the light amplified onto green phosphor, with moving grain, scan lines,
// a faint flicker and the round tube vignette.
void main()
{
    float l = luma(texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb);
    l = 1.0 - exp(-l * gain);
    float grain = hash(floor(gl_FragCoord.xy * 0.5) + floor(time * 24.0) * vec2(17.0, 31.0)) - 0.5;
    l += grain * noise;
    l *= 0.9 + 0.1 * sin(gl_FragCoord.y * 1.5708);
    l *= 0.96 + 0.04 * sin(time * 47.0);
    vec2 d = (fragTexCoord - 0.5) * vec2(resolution.x / resolution.y, 1.0);
    float tube = 1.0 - smoothstep(0.42, 0.58, length(d));
    vec3 c = phosphor.rgb * l + vec3(0.0, 0.06, 0.0);
    finalColor = vec4(c * tube, 1.0);
}
