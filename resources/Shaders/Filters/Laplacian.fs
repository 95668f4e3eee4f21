#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;
uniform float gain;
// Second-derivative edges: thin coloured lines where the picture changes, black elsewhere.
void main()
{
    vec2 px = 1.0 / resolution;
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 n = texture(texture0, fragTexCoord + vec2(0.0, px.y)).rgb
           + texture(texture0, fragTexCoord - vec2(0.0, px.y)).rgb
           + texture(texture0, fragTexCoord + vec2(px.x, 0.0)).rgb
           + texture(texture0, fragTexCoord - vec2(px.x, 0.0)).rgb;
    vec3 e = abs(n - 4.0 * c) * gain;
    finalColor = vec4(clamp(e, 0.0, 1.0), 1.0);
}
