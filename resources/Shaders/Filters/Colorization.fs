#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform vec4 tint;
uniform float amount;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// One hue over the whole picture, keeping its light and shade: dark stays dark, mid-tones take
// the tint fully, highlights go towards white.
void main()
{
    vec3 c = texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb;
    float l = luma(c);
    vec3 toned = l < 0.5 ? tint.rgb * (2.0 * l) : mix(tint.rgb, vec3(1.0), 2.0 * l - 1.0);
    finalColor = vec4(mix(c, toned, amount), 1.0);
}
