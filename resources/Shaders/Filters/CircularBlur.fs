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
const int TAPS = 10;
void main()
{
    vec2 aspect = vec2(resolution.x / resolution.y, 1.0);
    vec2 d = (fragTexCoord - center) * aspect;
    vec3 sum = vec3(0.0);
    for (int i = 0; i < TAPS; i++)
    {
        float a = angle * (float(i) / float(TAPS - 1) - 0.5);
        float s = sin(a), c = cos(a);
        vec2 p = vec2(d.x * c - d.y * s, d.x * s + d.y * c);
        sum += texture(texture0, center + p / aspect).rgb;
    }
    finalColor = vec4(sum / float(TAPS), 1.0);
}
