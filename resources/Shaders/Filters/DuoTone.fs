#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform vec4 dark;
uniform vec4 light;
uniform float contrast;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    float l = clamp((luma(texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb) - 0.5) * contrast + 0.5, 0.0, 1.0);
    finalColor = vec4(mix(dark.rgb, light.rgb, smoothstep(0.0, 1.0, l)), 1.0);
}
