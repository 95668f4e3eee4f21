#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float pixelSize;
// Big square pixels, each the colour at its centre.
void main()
{
    float cell = max(pixelSize, 1.0);
    ivec2 centre = ivec2((floor(fragTexCoord * resolution / cell) + 0.5) * cell);
    finalColor = vec4(texelFetch(texture0, min(centre, ivec2(resolution) - 1), 0).rgb, 1.0);
}
