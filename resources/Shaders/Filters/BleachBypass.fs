#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float amount;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// The silver kept in the print: the picture overlaid on its own grey, which lifts contrast and
// drains the colour.
void main()
{
    vec3 c = texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb;
    float l = luma(c);
    vec3 multiply = 2.0 * c * l;
    vec3 screen = 1.0 - 2.0 * (1.0 - c) * (1.0 - l);
    vec3 over = mix(multiply, screen, clamp((l - 0.45) * 10.0, 0.0, 1.0));
    vec3 r = mix(c, over, amount);
    r = mix(r, vec3(luma(r)), 0.45 * amount);
    r = clamp((r - 0.5) * (1.0 + 0.35 * amount) + 0.5, 0.0, 1.0);
    finalColor = vec4(r, 1.0);
}
