#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float separation;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// The left eye's picture goes to red, the right eye's to green and blue; the colours are half
// washed out, as on printed anaglyphs, so that the fringes read at once.
void main()
{
    vec2 off = vec2(separation, 0.0);
    vec3 l = texture(texture0, fragTexCoord - off).rgb;
    vec3 r = texture(texture0, fragTexCoord + off).rgb;
    float red = mix(luma(l), l.r, 0.35);
    vec2 gb = mix(vec2(luma(r)), r.gb, 0.35);
    finalColor = vec4(red, gb, 1.0);
}
