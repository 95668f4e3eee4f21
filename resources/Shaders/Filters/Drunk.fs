#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float amount;
uniform float speed;
// Double vision that sways: two copies drift apart and together, the whole view rocks a little.
void main()
{
    float t = time * speed;
    vec2 uv = fragTexCoord - 0.5;
    float roll = 0.025 * sin(t * 0.7);
    uv = vec2(uv.x * cos(roll) - uv.y * sin(roll), uv.x * sin(roll) + uv.y * cos(roll));
    uv += 0.5 + vec2(0.012 * sin(t * 0.9), 0.01 * sin(t * 1.3 + uv.x * 3.0));
    vec2 split = amount * (0.6 + 0.4 * sin(t * 1.1)) * vec2(cos(t * 0.5), 0.35 * sin(t * 0.8));
    vec3 a = texture(texture0, clamp(uv - split, 0.0, 1.0)).rgb;
    vec3 b = texture(texture0, clamp(uv + split, 0.0, 1.0)).rgb;
    finalColor = vec4(mix(a, b, 0.5), 1.0);
}
