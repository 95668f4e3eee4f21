#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform vec2 source;
uniform float strength;
uniform float threshold;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

vec3 hue(float h) { return clamp(abs(fract(h + vec3(0.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0) - 1.0, 0.0, 1.0); }
// God rays: march from the pixel toward the light, gathering the bright parts of the picture
// on the way; the rays are tinted by angle around the light and the tints turn slowly.
const int TAPS = 10;
void main()
{
    vec2 src = source + 0.06 * vec2(sin(time * 0.4), cos(time * 0.3));
    vec2 step = (src - fragTexCoord) * (0.7 / float(TAPS));
    // A per-pixel start offset turns the banding of few taps into fine grain.
    float jitter = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
    vec2 p = fragTexCoord + step * jitter;
    float rays = 0.0, w = 1.0;
    for (int i = 0; i < TAPS; i++)
    {
        float l = luma(texture(texture0, p).rgb);
        rays += max(l - threshold, 0.0) * w;
        w *= 0.86;
        p += step;
    }
    rays *= strength / float(TAPS);
    vec2 d = (fragTexCoord - src) * vec2(resolution.x / resolution.y, 1.0);
    float a = atan(d.y, d.x) / 6.2831853;
    vec3 tint = mix(vec3(1.0), hue(a * 3.0 + time * 0.05), 0.75);
    float glow = 0.35 / (1.0 + 12.0 * dot(d, d));
    vec3 c = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(c * 0.8 + tint * (rays + glow), 1.0);
}
