#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float rate;
uniform float blur;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// A throbbing head: the picture blurs and goes red with every beat, darkest at the rim.
void main()
{
    // A double beat, like a pulse.
    float ph = fract(time * rate);
    float beat = max(exp(-18.0 * ph), 0.7 * exp(-18.0 * abs(ph - 0.22)));
    float pulse = 0.25 + 0.75 * beat;
    vec2 px = blur * pulse / resolution;
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 sum = c;
    sum += texture(texture0, fragTexCoord + vec2(px.x, 0.0)).rgb + texture(texture0, fragTexCoord - vec2(px.x, 0.0)).rgb;
    sum += texture(texture0, fragTexCoord + vec2(0.5, 0.866) * px).rgb + texture(texture0, fragTexCoord - vec2(0.5, 0.866) * px).rgb;
    sum += texture(texture0, fragTexCoord + vec2(-0.5, 0.866) * px).rgb + texture(texture0, fragTexCoord - vec2(-0.5, 0.866) * px).rgb;
    vec3 r = sum / 7.0;
    vec3 red = vec3(luma(r) * 1.2 + 0.1, luma(r) * 0.25, luma(r) * 0.2);
    r = mix(r, red, 0.35 + 0.4 * pulse);
    vec2 d = fragTexCoord - 0.5;
    r *= 1.0 - smoothstep(0.15, 0.6, dot(d, d) * (1.6 + 0.8 * pulse));
    finalColor = vec4(r, 1.0);
}
