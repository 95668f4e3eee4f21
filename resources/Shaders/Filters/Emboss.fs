#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float strength;
uniform float distance;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Relief: the difference across the diagonal on a mid grey, lit from the top left.
void main()
{
    vec2 d = distance / resolution;
    float a = luma(texture(texture0, fragTexCoord + vec2(-d.x, d.y)).rgb);
    float b = luma(texture(texture0, fragTexCoord + vec2(d.x, -d.y)).rgb);
    float g = clamp(0.5 + (a - b) * strength, 0.0, 1.0);
    finalColor = vec4(vec3(g), 1.0);
}
