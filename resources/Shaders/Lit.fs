#version 330
// Directional, point and spot lights (up to four in all), a sky/ground ambient, Blinn-Phong
// highlights and a faint rim so metal edges read against dark pictures. The renderer compiles
// a variant for each count of lights by type and for which of them make highlights, so that
// no pixel pays for a light or a highlight that is not there; the lights come directional first,
// then point, then spot.
#ifndef DIRECTIONAL_LIGHTS
#define DIRECTIONAL_LIGHTS 2
#endif
#ifndef POINT_LIGHTS
#define POINT_LIGHTS 0
#endif
#ifndef SPOT_LIGHTS
#define SPOT_LIGHTS 0
#endif
#ifndef SPECULAR_MASK
#define SPECULAR_MASK 1
#endif
#define MAX_LIGHTS 4
#define FIRST_POINT DIRECTIONAL_LIGHTS
#define FIRST_SPOT (DIRECTIONAL_LIGHTS + POINT_LIGHTS)
#define LIGHTS (FIRST_SPOT + SPOT_LIGHTS)

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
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

vec3 diffuse = vec3(0.0);
vec3 shine = vec3(0.0);

// Light i's share here: its direction, its fade with distance (smoothly to nothing at its range)
// and cone, its diffuse light and its highlight. Called with literal indices, so the tests on the
// light's type and highlight fold away when the shader is compiled.
void addLight(int i, vec3 n, vec3 v)
{
    vec3 l = lightDir[i];
    float fade = 1.0;
    if (i >= FIRST_POINT)
    {
        vec3 d = lightPos[i] - fragPosition;
        float dist = length(d);
        l = d / max(dist, 1e-5);
        float x = min(dist / lightRange[i], 1.0);
        fade = (1.0 - x * x) * (1.0 - x * x);
        if (i >= FIRST_SPOT) fade *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDir[i]));
    }
    float ndl = max(dot(n, l), 0.0);
    diffuse += lightColor[i] * (ndl * fade);
    if (((SPECULAR_MASK >> i) & 1) != 0)
    {
        vec3 h = normalize(l + v);
        float highlight = ndl > 0.0 ? pow(max(dot(n, h), 0.0), max(shininess, 1.0)) * specular : 0.0;
        shine += lightColor[i] * (highlight * lightSpecular[i] * fade);
    }
}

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
    // Unrolled by hand: a loop here may stay a loop, with both sides of every test run.
#if LIGHTS > 0
    addLight(0, n, v);
#endif
#if LIGHTS > 1
    addLight(1, n, v);
#endif
#if LIGHTS > 2
    addLight(2, n, v);
#endif
#if LIGHTS > 3
    addLight(3, n, v);
#endif
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * specular * 0.35;
    vec3 color = base.rgb * (ambient + diffuse) + shine + skyColor * rim + emission;
    finalColor = vec4(color, base.a);
}
