#version 330
// One directional key light, a soft fill from the other side, a sky/ground ambient,
// Blinn-Phong highlights and a faint rim so metal edges read against dark pictures.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 keyDir;
uniform vec3 keyColor;
uniform vec3 fillDir;
uniform vec3 fillColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform float specular;
uniform float shininess;
uniform vec3 emission;
uniform int lit;
uniform float alphaCutoff;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
    if (base.a < alphaCutoff) discard;
    if (lit == 0)
    {
        finalColor = vec4(base.rgb + emission, base.a);
        return;
    }
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    float key = max(dot(n, keyDir), 0.0);
    float fill = max(dot(n, fillDir), 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 h = normalize(keyDir + v);
    float highlight = key > 0.0 ? pow(max(dot(n, h), 0.0), max(shininess, 1.0)) * specular : 0.0;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * specular * 0.35;
    vec3 color = base.rgb * (ambient + keyColor * key + fillColor * fill)
               + keyColor * highlight + skyColor * rim + emission;
    finalColor = vec4(color, base.a);
}
