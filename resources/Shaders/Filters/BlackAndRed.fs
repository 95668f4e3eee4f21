#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform vec4 shadow;
uniform vec4 mid;
uniform vec4 light;
uniform float contrast;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    float l = clamp((luma(texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb) - 0.5) * contrast + 0.5, 0.0, 1.0);
    vec3 c = l < 0.55 ? mix(shadow.rgb, mid.rgb, l / 0.55) : mix(mid.rgb, light.rgb, (l - 0.55) / 0.45);
    finalColor = vec4(c, 1.0);
}
