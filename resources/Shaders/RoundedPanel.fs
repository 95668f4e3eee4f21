#version 330
// A rounded rectangle with a one-pixel soft edge, whatever its size on screen.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec2 size;
uniform float radius;

out vec4 finalColor;

void main()
{
    vec2 p = (fragTexCoord - 0.5) * size;
    vec2 q = abs(p) - (size * 0.5 - vec2(radius));
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
    float aa = max(fwidth(d), 1e-6);
    float coverage = clamp(0.5 - d / aa, 0.0, 1.0);
    finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
}
