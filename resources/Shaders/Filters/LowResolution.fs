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
    vec2 cell = max(pixelSize, 1.0) / resolution;
    vec2 uv = (floor(fragTexCoord / cell) + 0.5) * cell;
    finalColor = vec4(texture(texture0, min(uv, vec2(1.0))).rgb, 1.0);
}
