#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float radius;
uniform float glow;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// Soft focus and bloom: a wide blur of the picture, screened over a softened copy, with the
// colours lifted towards pastel and the edges fading to white.
void main()
{
    vec2 px = radius / resolution;
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 near = c, wide = vec3(0.0);
    for (int i = 0; i < 8; i++)
    {
        float a = float(i) * 0.7853982 + 0.39;
        vec2 o = vec2(cos(a), sin(a));
        near += texture(texture0, fragTexCoord + o * px * 0.4).rgb;
        wide += texture(texture0, fragTexCoord + o * px).rgb;
    }
    near /= 9.0;
    wide /= 8.0;
    vec3 soft = mix(c, near, 0.7);
    vec3 bloom = wide * wide * glow;
    vec3 r = 1.0 - (1.0 - soft) * (1.0 - bloom);
    r = mix(r, vec3(luma(r)), 0.15) * 0.9 + 0.12;
    vec2 d = fragTexCoord - 0.5;
    r = mix(r, vec3(1.0, 0.97, 0.98), smoothstep(0.2, 0.75, dot(d, d) * 2.2) * 0.6);
    finalColor = vec4(clamp(r, 0.0, 1.0), 1.0);
}
