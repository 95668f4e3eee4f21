#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float amplitude;
uniform float frequency;
uniform float speed;
// Long slow waves across the view, as seen through heat shimmer or water.
void main()
{
    vec2 uv = fragTexCoord;
    float t = time * speed;
    uv.x += amplitude * sin(uv.y * frequency + t);
    uv.y += amplitude * 0.6 * sin(uv.x * frequency * 0.7 + t * 0.8);
    finalColor = vec4(texture(texture0, clamp(uv, 0.0, 1.0)).rgb, 1.0);
}
