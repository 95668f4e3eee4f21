#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform sampler2D normalMap;
uniform float strength;
uniform float tiles;
// Looking through a wet glass pane: the normal map bends the picture behind it and catches a
// highlight from the top left.
void main()
{
    vec2 uv = fragTexCoord * vec2(resolution.x / resolution.y, 1.0) * tiles;
    // Read without filtering: filtered reads of this picture cost the software rasterizer several
    // times a whole pass, and the bend hides the difference.
    ivec2 ms = textureSize(normalMap, 0);
    vec3 n = texelFetch(normalMap, ivec2(fract(uv) * vec2(ms)), 0).rgb * 2.0 - 1.0;
    vec2 bend = n.xy * strength;
    vec3 c = texture(texture0, clamp(fragTexCoord + bend, 0.0, 1.0)).rgb;
    float spec = pow(max(dot(normalize(n), normalize(vec3(-0.5, 0.6, 0.8))), 0.0), 40.0);
    float edge = 1.0 - n.z;
    c = c * (0.92 - 0.25 * edge) + vec3(0.05, 0.07, 0.08) + spec * 0.6;
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
