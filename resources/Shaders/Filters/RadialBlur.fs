#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float strength;
uniform vec2 center;
// Zoom blur: taps along the line to the centre, longer toward the edges.
const int TAPS = 9;
void main()
{
    vec2 d = fragTexCoord - center;
    float jitter = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
    vec3 sum = vec3(0.0);
    for (int i = 0; i < TAPS; i++)
    {
        float s = 1.0 - strength * (float(i) + jitter) / float(TAPS);
        sum += texture(texture0, center + d * s).rgb;
    }
    finalColor = vec4(sum / float(TAPS), 1.0);
}
