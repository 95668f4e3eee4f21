#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float angle;
uniform vec2 center;
// Spin blur: taps along the circle through the pixel around the centre; the arc grows with the
// distance, so the middle stays sharp.
const int TAPS = 8;
void main()
{
    vec2 aspect = vec2(resolution.x / resolution.y, 1.0);
    vec2 d = (fragTexCoord - center) * aspect;
    // Start at one end of the arc and turn by a fixed step: two trigonometric calls a pixel.
    float step = angle / float(TAPS - 1);
    float s0 = sin(-0.5 * angle), c0 = cos(-0.5 * angle);
    vec2 p = vec2(d.x * c0 - d.y * s0, d.x * s0 + d.y * c0);
    float ss = sin(step), cs = cos(step);
    vec3 sum = vec3(0.0);
    for (int i = 0; i < TAPS; i++)
    {
        sum += texture(texture0, center + p / aspect).rgb;
        p = vec2(p.x * cs - p.y * ss, p.x * ss + p.y * cs);
    }
    finalColor = vec4(sum / float(TAPS), 1.0);
}
