#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float levels;
uniform float gamma;
// Few flat bands per channel, like a screen print.
void main()
{
    vec3 c = pow(texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb, vec3(gamma));
    float n = max(levels, 2.0) - 1.0;
    c = floor(c * n + 0.5) / n;
    finalColor = vec4(pow(c, vec3(1.0 / gamma)), 1.0);
}
