#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
void main()
{
    finalColor = vec4(1.0 - texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb, 1.0);
}
