#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float amplitude;
uniform float frequency;
uniform float speed;
// A nervous wobble: small, quick displacements that vary across the view in both directions.
void main()
{
    vec2 uv = fragTexCoord;
    float t = time * speed;
    vec2 p = uv * frequency;
    vec2 o = vec2(sin(p.y + t * 1.3) + 0.5 * sin(p.y * 2.3 - t * 2.1 + p.x),
                  cos(p.x * 1.1 + t * 1.7) + 0.5 * cos(p.x * 2.7 + t * 2.5 - p.y));
    uv += o * amplitude;
    finalColor = vec4(texture(texture0, clamp(uv, 0.0, 1.0)).rgb, 1.0);
}
