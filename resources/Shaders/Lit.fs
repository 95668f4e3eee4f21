#version 330
// Directional, point and spot lights (up to four in all), a sky/ground ambient, Blinn-Phong
// highlights, a soft reflection of a sky-to-ground gradient blurred by roughness, and a procedural
// finish (wood, worn paint, phosphate, bluing, rubber, anodising) from the object's own
// coordinates, one compiled variant per finish. The renderer compiles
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
#ifndef FINISH
#define FINISH 0
#endif
#define MAX_LIGHTS 4
#define FIRST_POINT DIRECTIONAL_LIGHTS
#define FIRST_SPOT (DIRECTIONAL_LIGHTS + POINT_LIGHTS)
#define LIGHTS (FIRST_SPOT + SPOT_LIGHTS)

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragLocal;
in vec3 fragLocalNormal;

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
uniform float roughness;
uniform float metallic;
uniform vec3 wearColor;

out vec4 finalColor;

vec3 diffuse = vec3(0.0);
vec3 shine = vec3(0.0);
float exponent = 1.0;
float shineScale = 1.0;

#if FINISH > 0
float hash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

// Value noise, 0..1.
float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

// Where the surface turns a corner: chamfers and bevels lean off the object's axes, and curved
// parts bend their normal quickly across the screen.
float edginess()
{
    vec3 a = abs(normalize(fragLocalNormal));
    float offAxis = 1.0 - max(a.x, max(a.y, a.z));
    float bend = length(fwidth(fragLocalNormal));
    return clamp(offAxis * 2.6 + bend * 0.6, 0.0, 1.0);
}
#endif

// The finish: changes the base colour, the roughness and the metal share in place.
void finish(inout vec3 albedo, inout float rough, inout float metal)
{
#if FINISH == 1
    // Grain runs along z; the lines wander with a slow noise, pores are dark flecks along them.
    vec3 p = fragLocal;
    float warp = noise(p * vec3(9.0, 9.0, 1.2)) * 3.5 + noise(p * vec3(35.0, 35.0, 4.0)) * 0.9;
    float ring = fract(p.y * 120.0 + p.x * 40.0 + warp);
    float line = smoothstep(0.0, 0.25, ring) * smoothstep(1.0, 0.55, ring);
    float streak = noise(p * vec3(160.0, 160.0, 8.0));
    float pores = smoothstep(0.75, 0.92, noise(p * vec3(500.0, 500.0, 40.0)));
    float figure = noise(p * vec3(5.0, 5.0, 0.8));
    albedo *= mix(0.68, 1.06, line) * (0.86 + 0.2 * figure + 0.1 * streak) * (1.0 - 0.3 * pores);
    rough = clamp(rough + (1.0 - line) * 0.15 + pores * 0.3, 0.0, 1.0);
#elif FINISH == 2
    vec3 p = fragLocal;
    float mottle = noise(p * 90.0) * 0.6 + noise(p * 260.0) * 0.4;
    albedo *= 0.93 + 0.14 * mottle;
    float chips = noise(p * 220.0) * 0.65 + noise(p * 640.0) * 0.35;
    float wear = smoothstep(0.7, 0.85, edginess() * 0.7 + chips - 0.42);
    albedo = mix(albedo, wearColor, wear);
    rough = mix(rough, 0.3, wear);
    metal = mix(metal, 1.0, wear);
#elif FINISH == 3
    vec3 p = fragLocal;
    float grain = noise(p * 320.0) * 0.55 + noise(p * 900.0) * 0.45;
    float blotch = noise(p * 28.0);
    albedo *= 0.8 + 0.3 * grain + 0.12 * (blotch - 0.5);
    rough = clamp(rough + 0.25 * grain, 0.0, 1.0);
#elif FINISH == 4
    vec3 p = fragLocal;
    float cloud = noise(p * vec3(30.0, 30.0, 8.0));
    albedo *= 0.9 + 0.2 * cloud;
    float wear = smoothstep(0.7, 0.95, edginess() + noise(p * 200.0) * 0.35);
    albedo = mix(albedo, wearColor, wear * 0.7);
#elif FINISH == 5
    vec3 p = fragLocal;
    float stipple = noise(p * 700.0);
    albedo *= 0.85 + 0.3 * stipple;
    rough = clamp(rough + 0.2 * stipple, 0.0, 1.0);
#elif FINISH == 6
    vec3 p = fragLocal;
    float brush = noise(p * vec3(900.0, 900.0, 9.0));
    albedo *= 0.92 + 0.16 * brush;
    float wear = smoothstep(0.62, 0.82, edginess() * 0.75 + noise(p * 260.0) * 0.65 + noise(p * 700.0) * 0.35 - 0.45);
    albedo = mix(albedo, wearColor, wear);
    rough = mix(rough, 0.25, wear);
    metal = mix(metal, 1.0, wear);
#endif
}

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
        float highlight = ndl > 0.0 ? pow(max(dot(n, h), 0.0), exponent) * specular * shineScale : 0.0;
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
    vec3 albedo = base.rgb;
    float rough = roughness;
    float metal = metallic;
    finish(albedo, rough, metal);
    // Rough surfaces spread their highlight wider and dimmer.
    exponent = max(shininess * (1.15 - rough), 1.0);
    shineScale = 1.25 - rough * 0.6;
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
    float ndv = max(dot(n, v), 0.0);
    // The surroundings: a gradient from the ground up to the sky with a bright band overhead,
    // softened by roughness; metals tint it, everything reflects more at grazing angles.
    vec3 r = reflect(-v, n);
    float soft = 0.25 + rough * 0.75;
    vec3 env = mix(groundColor * 0.6, skyColor * 1.7, smoothstep(-soft, soft, r.y));
    env += skyColor * (1.0 - rough) * 1.6 * smoothstep(0.5, 0.9, r.y) * smoothstep(0.9, 0.5, abs(r.x));
    vec3 f0 = mix(vec3(0.04), albedo, metal);
    vec3 fresnel = f0 + (1.0 - f0) * pow(1.0 - ndv, 5.0) * (1.0 - rough);
    vec3 reflection = env * fresnel * (1.0 - rough * 0.75) * (0.35 + specular * 0.65);
    float rim = pow(1.0 - ndv, 4.0) * specular * 0.2;
    vec3 color = albedo * (1.0 - metal * 0.7) * (ambient + diffuse) + shine + reflection + skyColor * rim + emission;
    finalColor = vec4(color, base.a);
}
