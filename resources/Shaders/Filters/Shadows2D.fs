#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform vec2 light;
uniform float ambient;
uniform float threshold;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// A lamp moving over the picture: the dark parts of the picture stand up as occluders and throw
// long shadows away from it; everything else falls off with distance.
const int TAPS = 12;
void main()
{
    vec2 aspect = vec2(resolution.x / resolution.y, 1.0);
    vec2 lp = light + vec2(0.18 * sin(time * 0.5), 0.12 * cos(time * 0.37));
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec2 step = (lp - fragTexCoord) / float(TAPS);
    float jitter = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
    vec2 p = fragTexCoord + step * (1.0 + jitter);
    float lit = 1.0;
    for (int i = 0; i < TAPS - 1; i++)
    {
        lit *= smoothstep(threshold - 0.08, threshold + 0.08, luma(texture(texture0, p).rgb)) * 0.35 + 0.65;
        p += step;
    }
    vec2 d = (fragTexCoord - lp) * aspect;
    float falloff = 1.0 / (1.0 + 3.0 * dot(d, d));
    float light = ambient + (1.0 - ambient) * falloff * smoothstep(0.2, 0.9, lit) * 1.4;
    finalColor = vec4(c * light, 1.0);
}
