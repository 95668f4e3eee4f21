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
// Six taps on each ring, the rings turned against each other; linear filtering blends
// neighbours, so few taps still read as a smooth blur.
const vec2 RING[6] = vec2[6](vec2(1.0, 0.0), vec2(0.5, 0.866), vec2(-0.5, 0.866), vec2(-1.0, 0.0), vec2(-0.5, -0.866), vec2(0.5, -0.866));
void main()
{
    vec2 px = radius / resolution;
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 near = c, wide = vec3(0.0);
    for (int i = 0; i < 6; i++)
    {
        near += texture(texture0, fragTexCoord + RING[i].yx * px * 0.4).rgb;
        wide += texture(texture0, fragTexCoord + RING[i] * px).rgb;
    }
    near /= 7.0;
    wide /= 6.0;
    vec3 soft = mix(c, near, 0.7);
    vec3 bloom = wide * wide * glow;
    vec3 r = 1.0 - (1.0 - soft) * (1.0 - bloom);
    r = mix(r, vec3(luma(r)), 0.15) * 0.9 + 0.12;
    vec2 d = fragTexCoord - 0.5;
    r = mix(r, vec3(1.0, 0.97, 0.98), smoothstep(0.2, 0.75, dot(d, d) * 2.2) * 0.6);
    finalColor = vec4(clamp(r, 0.0, 1.0), 1.0);
}
