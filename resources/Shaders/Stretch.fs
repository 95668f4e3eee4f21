#version 330
// A picture drawn over the whole target as it is: no tint, so the software rasterizer does the least.
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
}
