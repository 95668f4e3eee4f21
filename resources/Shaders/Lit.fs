#version 330
// Up to four directional, point or spot lights, a sky/ground ambient, Blinn-Phong highlights
// and a faint rim so metal edges read against dark pictures.
#define MAX_LIGHTS 4
#define DIRECTIONAL 0
#define SPOT 2

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform int lightCount;
uniform int lightType[MAX_LIGHTS];
uniform vec3 lightPos[MAX_LIGHTS];
// Towards a directional light; the way a spot light shines.
uniform vec3 lightDir[MAX_LIGHTS];
uniform vec3 lightColor[MAX_LIGHTS];
uniform float lightRange[MAX_LIGHTS];
// Cosines of the spot's outer and inner half angles.
uniform vec2 lightCone[MAX_LIGHTS];
uniform float lightSpecular[MAX_LIGHTS];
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
    vec3 diffuse = vec3(0.0);
    vec3 shine = vec3(0.0);
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= lightCount) break;
        vec3 l = lightDir[i];
        float fade = 1.0;
        if (lightType[i] != DIRECTIONAL)
        {
            vec3 d = lightPos[i] - fragPosition;
            float dist = length(d);
            l = d / max(dist, 1e-5);
            // Smoothly to nothing at the light's range.
            float x = min(dist / lightRange[i], 1.0);
            fade = (1.0 - x * x) * (1.0 - x * x);
            if (lightType[i] == SPOT) fade *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDir[i]));
        }
        float ndl = max(dot(n, l), 0.0);
        diffuse += lightColor[i] * (ndl * fade);
        if (ndl > 0.0 && lightSpecular[i] > 0.0)
        {
            vec3 h = normalize(l + v);
            shine += lightColor[i] * (pow(max(dot(n, h), 0.0), max(shininess, 1.0)) * specular * lightSpecular[i] * fade);
        }
    }
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * specular * 0.35;
    vec3 color = base.rgb * (ambient + diffuse) + shine + skyColor * rim + emission;
    finalColor = vec4(color, base.a);
}
