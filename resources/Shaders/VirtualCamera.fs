#version 330
// The virtual camera's outdoor view: sky with drifting clouds and a sun, a far ridge in haze,
// a wooded ridge, hills with trees that sway, a meadow with a fence and hay bales, grass in the
// wind, a few birds, and light that warms and cools slowly. Everything is a function of the
// pixel, the time and the seed. The view's top is painted into the target's first row (the
// bottom one on the GPU), which a quad shows at its top.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float time;
uniform vec2 resolution;
uniform float seed;
uniform vec2 sun;
out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21) + seed * 0.0137);
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float hash1(float n) { return fract(sin(n * 12.9898 + seed * 0.731) * 43758.5453); }

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    float a = hash(i), b = hash(i + vec2(1.0, 0.0)), c = hash(i + vec2(0.0, 1.0)), d = hash(i + vec2(1.0, 1.0));
    return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
}

float fbm(vec2 p, int octaves)
{
    float sum = 0.0, amp = 0.5, norm = 0.0;
    for (int o = 0; o < octaves; o++)
    {
        sum += amp * noise(p);
        norm += amp;
        p = p * 2.03 + vec2(17.1, 9.2);
        amp *= 0.5;
    }
    return sum / norm;
}

// -1..1 along a line, for skylines.
float fbm1(float x, float row, int octaves) { return fbm(vec2(x, row), octaves) * 2.0 - 1.0; }

float wind(float x) { return 0.6 * sin(time * 1.1 - x * 4.0) + 0.3 * sin(time * 2.3 + x * 9.0) + 0.25 * sin(time * 0.37); }

// Blends a layer whose top edge is at `edge` (in picture heights) over `col`, a pixel wide and smooth.
vec3 over(vec3 col, vec3 layer, float v, float edge, float px) { return mix(col, layer, clamp((v - edge) / px + 0.5, 0.0, 1.0)); }

float segment(vec2 p, vec2 a, vec2 b)
{
    vec2 pa = p - a, ba = b - a;
    float h = clamp(dot(pa, ba) / dot(ba, ba), 0.0, 1.0);
    return length(pa - ba * h);
}

void main()
{
    float H = resolution.y;
    float px = 1.0 / H;
    // u across and v down, both in picture heights, so shapes keep their form on any width.
    vec2 frag = gl_FragCoord.xy;
    float u = frag.x / H;
    float v = frag.y / H;
    float aspect = resolution.x / H;

    float day = 0.5 + 0.5 * sin(time * 6.2831 / 120.0 + mod(seed, 7.0));
    float light = 0.86 + 0.16 * day + 0.05 * sin(time * 0.21);
    vec3 tint = mix(vec3(0.94, 0.98, 1.06), vec3(1.06, 1.0, 0.90), day) * light;

    // The skylines first, so each layer is worked out only where it shows.
    float peak = 1.0 - abs(fbm1(u * 1.1, 3.5, 5));
    float ridge = 0.52 - 0.16 * peak * peak;
    float crowns = abs(sin(u * 95.0 + 2.0 * fbm1(u * 9.0, 7.7, 2)));
    float near = max(ridge + px, 0.57 - 0.06 * fbm1(u * 2.2 + 3.0, 5.5, 3) - 0.006 * sqrt(crowns));
    float hill = max(near + px, 0.655 - 0.04 * fbm1(u * 2.6 + 7.0, 9.1, 4));
    float grain = fbm(vec2(u * 14.0, v * 30.0), 2);

    vec3 col = vec3(0.0);
    if (v < ridge + px)
    {
        // Sky, sun and clouds.
        col = mix(vec3(0.20, 0.42, 0.78), vec3(0.72, 0.83, 0.93), pow(clamp(v / 0.52, 0.0, 1.0), 0.8));
        vec2 sunPos = vec2(sun.x * aspect, sun.y);
        float d2 = dot(vec2(u, v) - sunPos, vec2(u, v) - sunPos);
        float glow = 0.012 / (0.012 + d2 * 0.35);
        col += vec3(1.0, 0.92, 0.72) * glow * 0.55;
        col = mix(col, vec3(1.2, 1.15, 1.0), smoothstep(0.0009, 0.0006, d2));
        float thin = clamp(1.2 - v * 1.6, 0.2, 1.0);
        vec2 cp = vec2(u * 3.0 + time * 0.036, v * 5.4);
        float cloud = clamp((fbm(cp, 5) - 0.52) * 3.2, 0.0, 1.0) * thin;
        if (cloud > 0.0)
        {
            // Lit from above: the underside, where the cloud thickens below, is darker.
            float under = clamp((fbm(cp + vec2(0.0, 0.05), 4) - 0.52) * 3.2, 0.0, 1.0) * thin;
            vec3 cloudCol = mix(vec3(0.98, 0.97, 0.94), vec3(0.66, 0.70, 0.78), clamp(under - cloud * 0.5 + 0.3, 0.0, 1.0));
            col = mix(col, cloudCol + vec3(1.0, 0.92, 0.72) * glow * 0.25, cloud);
        }
    }
    if (v > ridge - px && v < near + px)
    {
        // Far ridge: folded noise, so crests are sharp and valleys round; haze thickens at its foot.
        vec3 ridgeCol = mix(vec3(0.55, 0.63, 0.76), vec3(0.66, 0.73, 0.82), clamp((v - 0.36) / 0.2, 0.0, 1.0));
        col = over(col, ridgeCol * (0.97 + 0.06 * grain), v, ridge, px);
    }
    if (v > near - px && v < hill + px)
    {
        // The wooded ridge: a soft line with the rounded bumps of treetops on it.
        vec3 nearCol = mix(vec3(0.25, 0.36, 0.40), vec3(0.38, 0.48, 0.52), clamp((v - 0.53) / 0.12, 0.0, 1.0));
        col = over(col, nearCol * (0.82 + 0.3 * grain), v, near, px);
    }
    if (v > hill - px)
    {
        // Hills and meadow, with a cloud shadow drifting over.
        float f = clamp((v - hill) / (1.0 - hill), 0.0, 1.0);
        vec3 meadow = mix(vec3(0.24, 0.38, 0.17), mix(vec3(0.42, 0.52, 0.24), vec3(0.30, 0.43, 0.14), f), min(1.0, f * 4.0));
        meadow *= 0.82 + 0.36 * grain;
        float shadowX = mod(time * 0.03, aspect * 2.0) - aspect * 0.5;
        float sd = abs(u - shadowX - (v - hill) * 0.4) / (aspect * 0.35);
        if (sd < 1.0) meadow *= 1.0 - 0.22 * (1.0 - sd * sd);
        col = over(col, meadow, v, hill, px);
    }
    col *= tint;

    // Trees along the hills: one to a cell, checked in this cell and its neighbours.
    float cell = 0.055;
    for (int k = -2; k <= 2 && v > 0.43 && v < 0.72; k++)
    {
        float c = floor(u / cell) + float(k);
        float r1 = hash1(c), r2 = hash1(c + 31.7), r3 = hash1(c + 77.1), r4 = hash1(c + 5.3);
        if (r4 < 0.25) continue;
        float tx = (c + r1) * cell;
        bool conifer = r2 < 0.65;
        float th = 0.07 + 0.10 * r3;
        float tw = th * (conifer ? 0.42 : 0.8);
        float base = 0.655 - 0.04 * fbm1(tx * 2.6 + 7.0, 9.1, 4) + 0.012 * r4 + 2.0 * px;
        float top = base - th;
        if (v < top || v > base) continue;
        float fromTop = (v - top) / th;
        float up = 1.0 - fromTop;
        float sway = (wind(tx / aspect) * th * 0.05 + sin(time * 1.7 + r1 * 6.28) * th * 0.012) * up * up;
        float dx = u - tx - sway;
        float trunkRows = conifer ? 0.125 : 0.25;
        float halfW;
        if (conifer)
        {
            halfW = fromTop < 1.0 - trunkRows ? (fromTop * 0.75 + 0.25 * fract(fromTop * 5.0)) * tw * 0.525 : 0.0;
        }
        else
        {
            float fy = fromTop / (1.0 - trunkRows);
            halfW = fy <= 1.0 ? sqrt(max(0.0, 1.0 - (2.0 * fy - 1.0) * (2.0 * fy - 1.0))) * tw * 0.5 : 0.0;
        }
        halfW *= 0.92 + 0.16 * noise(vec2(c * 7.0, v * H * 0.7));
        vec3 green = conifer ? vec3(0.10, 0.22, 0.13) : vec3(0.20, 0.32, 0.12);
        green *= 0.8 + 0.4 * r2;
        float cover = clamp((halfW - abs(dx)) / px + 0.5, 0.0, 1.0);
        if (cover > 0.0)
        {
            float side = dx / max(halfW, px) * 0.5 + 0.5;
            float lit = sun.x * aspect < tx ? 1.15 - side * 0.4 : 0.75 + side * 0.4;
            float shade = 1.0 - abs(dx) / (halfW + px) * 0.5 - (conifer ? fract(fromTop * 5.0) * 0.3 : 0.2 * noise(vec2(u, v) * H * 0.3));
            col = mix(col, green * lit * (0.6 + 0.6 * shade) * tint, cover);
        }
        else if (fromTop >= 1.0 - trunkRows && abs(dx) <= max(px, tw * (conifer ? 0.06 : 0.08)))
            col = vec3(0.22, 0.16, 0.10) * tint;
    }

    // Hay bales and a fence running away across the meadow, on the side the seed picks.
    bool leftSide = hash1(3.3) < 0.5;
    for (int i = 0; i < 3 && v > 0.6; i++)
    {
        float by = 0.70 + 0.08 * hash1(float(i) + 11.0);
        float br = 0.012 + 0.07 * (by - 0.66) / 0.34;
        float bx = aspect * (leftSide ? 0.62 + 0.165 * float(i) : 0.05 + 0.15 * float(i)) + hash1(float(i) + 21.0) * aspect * 0.04;
        vec2 q = vec2((u - bx) / (br * 1.15), (v - by) / br);
        float d = dot(q, q);
        if (v <= by + br * 0.25 && d <= 1.0)
        {
            float rings = 0.9 + 0.1 * sin(sqrt(d) * 18.0);
            float lit = 1.1 - 0.35 * (q.y + 1.0) * 0.5 - 0.15 * q.x * (sun.x * aspect < bx ? 1.0 : -1.0);
            col = mix(col, vec3(0.78, 0.64, 0.34) * lit * rings * tint, clamp((1.0 - d) * br / px, 0.0, 1.0));
        }
    }
    vec2 nearFoot = vec2(aspect * (leftSide ? 0.04 : 0.96), 0.90);
    vec2 farFoot = vec2(aspect * (leftSide ? 0.58 : 0.42), 0.71);
    vec3 wood = vec3(0.46, 0.37, 0.27) * tint;
    vec2 lastFoot = nearFoot;
    float lastHeight = 0.13;
    for (int i = 0; i < 10 && v > 0.55 && v < 0.91; i++)
    {
        float depth = 1.0 + 5.0 * float(i) / 9.0;
        float t = (1.0 - 1.0 / depth) / (1.0 - 1.0 / 6.0);
        vec2 foot = mix(nearFoot, farFoot, t);
        float height = 0.13 / depth;
        if (i > 0)
        {
            float thick = max(px, lastHeight * 0.035);
            for (int r = 0; r < 2; r++)
            {
                float at = r == 0 ? 0.35 : 0.8;
                float dr = segment(vec2(u, v), lastFoot - vec2(0.0, lastHeight * at), foot - vec2(0.0, height * at));
                col = mix(col, wood * 0.95, clamp((thick - dr) / px + 0.5, 0.0, 1.0));
            }
        }
        float halfW = max(px, height * 0.06);
        if (v >= foot.y - height && v <= foot.y)
        {
            float cover = clamp((halfW - abs(u - foot.x)) / px + 0.5, 0.0, 1.0);
            float side = (u - foot.x) / halfW * 0.5 + 0.5;
            col = mix(col, wood * (1.15 - 0.45 * side) * (0.85 + 0.15 * noise(vec2(u, v) * H * 0.5)), cover);
        }
        lastFoot = foot;
        lastHeight = height;
    }

    // Grass: layers of blades from short and far to tall and near, each leaning in the wind.
    float fromBottom = 1.0 - v;
    for (int layer = 0; layer < 12 && fromBottom < 0.23; layer++)
    {
        float tall = 0.05 + 0.17 * pow(float(layer + 1) / 12.0, 1.5);
        if (fromBottom > tall) continue;
        float spacing = (1.8 + float(layer) * 0.15) * px;
        float lean = wind(u / aspect) * 0.22 * tall;
        float ff = fromBottom / tall;
        float baseU = u - lean * ff * ff;
        float c = floor(baseU / spacing);
        float b1 = hash(vec2(c, float(layer) * 3.7)), b2 = hash(vec2(c + 0.5, float(layer) * 5.3 + 9.0));
        float bh = tall * (0.55 + 0.45 * b1);
        if (fromBottom > bh) continue;
        float s = fromBottom / bh;
        float own = ((b2 - 0.5) * 0.5 + 0.05 * sin(time * 3.1 + b1 * 6.28)) * bh;
        float bx = (c + 0.5 + (b2 - 0.5) * 0.6) * spacing + own * s * s;
        float width = (s < 0.6 ? 1.2 : 0.7) * px * (H >= 500.0 ? 1.4 : 1.0);
        float cover = clamp((width - abs(baseU - bx)) / px + 0.5, 0.0, 1.0);
        vec3 blade = mix(vec3(0.20, 0.34, 0.09), vec3(0.55, 0.58, 0.22), b2) * (0.7 + 0.5 * b1) * (0.55 + 0.65 * s);
        col = mix(col, blade * tint, cover);
    }

    // Birds: a few wings beating as they cross the sky.
    for (int i = 0; i < 4 && v < 0.42; i++)
    {
        float start = hash1(float(i) + 40.0), speed = 0.015 + 0.02 * hash1(float(i) + 50.0);
        float phase = hash1(float(i) + 60.0) * 6.28;
        float size = 0.008 + 0.006 * hash1(float(i) + 70.0);
        float span = aspect * 1.4;
        float bx = fract(start + speed * time) * span - aspect * 0.2;
        float by = 0.10 + 0.22 * hash1(float(i) + 80.0) + sin(time * 0.4 + phase) * 0.02;
        float flap = sin(time * 9.0 + phase * 3.0);
        vec2 body = vec2(bx, by);
        float d = 1.0;
        for (int sideI = 0; sideI < 2; sideI++)
        {
            float side = sideI == 0 ? -1.0 : 1.0;
            vec2 elbow = body + vec2(side * size, -flap * size * 0.6);
            vec2 tip = body + vec2(side * size * 2.0, -flap * size * 0.2 + size * 0.5);
            d = min(d, min(segment(vec2(u, v), body, elbow), segment(vec2(u, v), elbow, tip)));
        }
        col = mix(col, vec3(0.12, 0.12, 0.14), clamp((0.6 * px - d) / px + 0.5, 0.0, 1.0));
    }

    finalColor = vec4(clamp(col, 0.0, 1.0), 1.0);
}
