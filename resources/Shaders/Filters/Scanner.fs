#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float speed;
uniform float width;
uniform vec4 glow;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// A scan band sweeping down the view: a bright line with a fading trail; the part already
// scanned is shown as a cool read-out with a fine grid, the rest dimmed.
void main()
{
    vec3 c = texelFetch(texture0, ivec2(fragTexCoord * resolution), 0).rgb;
    float pos = 1.0 - fract(time * speed) * 1.2 + 0.1;
    float y = fragTexCoord.y;
    float dist = y - pos;
    float line = exp(-abs(dist) / (width * 0.08));
    float trail = dist > 0.0 ? exp(-dist / width) : 0.0;
    float l = luma(c);
    vec2 g = fract(gl_FragCoord.xy / 24.0);
    float grid = step(g.x, 0.06) + step(g.y, 0.06);
    vec3 scanned = mix(vec3(l) * glow.rgb * 1.1, c, 0.35) + grid * 0.05 * glow.rgb;
    vec3 r = mix(c * 0.75, scanned, step(0.0, dist));
    r += glow.rgb * (line * 1.1 + trail * 0.35);
    finalColor = vec4(clamp(r, 0.0, 1.0), 1.0);
}
