#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float amplitude;
uniform float frequency;
uniform float speed;
// Rings running out from the centre, as from a drop in water: each ring bends the picture and
// catches light on its rising side; they fade with distance.
void main()
{
    vec2 aspect = vec2(resolution.x / resolution.y, 1.0);
    vec2 d = (fragTexCoord - 0.5) * aspect;
    float r = length(d);
    float ph = r * frequency - time * speed;
    float fade = exp(-2.2 * r);
    float wave = sin(ph) * fade;
    vec2 dir = r > 0.0001 ? d / r : vec2(0.0);
    vec2 uv = fragTexCoord + dir / aspect * wave * amplitude;
    vec3 c = texture(texture0, clamp(uv, 0.0, 1.0)).rgb;
    c *= 1.0 + 0.22 * cos(ph) * fade;
    finalColor = vec4(c, 1.0);
}
