using System.Numerics;

namespace Tern;

/// <summary>
/// Emits, moves and ages particles on the CPU in the after-frame step, so emitters follow objects
/// moved in the frame step. Start values are drawn from their ranges by a seeded generator: the same
/// seed and the same steps give the same particles, bit for bit. The particle arrays are made for
/// <see cref="MaxParticles"/> up front; stepping and building quads allocate nothing after that.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public static readonly Vector3 EarthGravity = new(0, -9.81f, 0);

    // Live particles are packed at the front; a dead one is replaced by the last.
    private Vector3[] position = [];
    private Vector3[] velocity = [];
    private Vector3[] phase = [];
    private float[] age = [];
    private float[] lifetime = [];
    private float[] size = [];
    private float[] rotation = [];
    private float[] spin = [];
    private Color[] color = [];
    private float[] sortKey = [];
    private int[] sortOrder = [];
    private readonly DepthSort depthSort = new();
    private int count;
    private int capacity;

    private ParticleBurst[] bursts = [];
    private int[] burstCycles = [];
    private ParticleRandom random;
    private int? seed;
    private float time;
    private float rateDebt;
    private bool playing;
    private bool playedOnStart;
    private Vector3 lastOrigin;
    private float duration = 5f;
    private string? texturePath;
    private bool warnedNoCamera;
    private ColorKey[] colorKeys = [];
    private SizeKey[] sizeKeys = [];
    private ParticlePoints? points;
    private int[] wide = [];
    private int wideCount;

    // Per step: the emitter's frame and the forces in the simulation space.
    private Matrix4x4 toWorld;
    private Quaternion spaceRotation;
    private Vector3 frameOrigin, frameScale, stepGravity, stepWind;

    public ParticleSystem()
    {
        random = new ParticleRandom(0);
        MaxParticles = 1000;
    }

    // Emission.

    /// <summary>Seconds of one cycle: bursts are timed within it and a system that does not loop stops emitting at its end.</summary>
    public float Duration { get => duration; set => duration = MathF.Max(1e-3f, value); }
    public bool Looping { get; set; } = true;
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts
    {
        get => bursts;
        set { bursts = value ?? []; burstCycles = new int[bursts.Length]; }
    }

    /// <summary>At most this many live at once (1..<see cref="ParticleQuads.MaxCapacity"/>); births beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => capacity;
        set
        {
            var n = Math.Clamp(value, 1, ParticleQuads.MaxCapacity);
            if (n == capacity) return;
            Array.Resize(ref position, n); Array.Resize(ref velocity, n); Array.Resize(ref phase, n);
            Array.Resize(ref age, n); Array.Resize(ref lifetime, n); Array.Resize(ref size, n);
            Array.Resize(ref rotation, n); Array.Resize(ref spin, n); Array.Resize(ref color, n);
            sortKey = new float[n];
            sortOrder = new int[n];
            wide = new int[n];
            wideCount = 0;
            capacity = n;
            count = Math.Min(count, n);
            Quads = new ParticleQuads(n);
            points = null;
        }
    }

    /// <summary>Seeds the start values; setting it starts the sequence again. Unset, the host's generator picks one when the system is created.</summary>
    public int? Seed
    {
        get => seed;
        set { seed = value; random = new ParticleRandom(value ?? 0); }
    }

    // Shape.

    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    /// <summary>The box's full size along the object's axes.</summary>
    public Vector3 ShapeSize { get; set; } = Vector3.One;
    /// <summary>The sphere's radius, or the cone's radius at its apex (0: a point).</summary>
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half the cone's opening, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>The camera whose view edge a <see cref="EmitterShape.ScreenEdge"/> emitter follows.</summary>
    public Camera? EdgeCamera { get; set; }
    public ScreenEdge Edge { get; set; } = ScreenEdge.Top;
    /// <summary>Distance in front of the edge camera at which particles appear.</summary>
    public FloatRange EdgeDepth { get; set; } = new(1f, 20f);
    /// <summary>
    /// How far beyond the edge the band reaches, as a fraction of the view's half height (or half width);
    /// the band also runs this far past both ends of the edge, so sideways wind does not leave an empty corner.
    /// </summary>
    public float EdgeBand { get; set; } = 0.1f;

    // Start values.

    public FloatRange StartLifetime { get; set; } = 2f;
    /// <summary>Metres a second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;
    /// <summary>Full width of the quad in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.1f;
    /// <summary>Degrees about the line of sight.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees a second.</summary>
    public FloatRange AngularSpeed { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;

    // Forces.

    public Vector3 WorldGravity { get; set; } = EarthGravity;
    /// <summary>How much of <see cref="WorldGravity"/> pulls on the particles: 1 falls, negative rises.</summary>
    public float GravityScale { get; set; }
    /// <summary>The air's velocity in world space; particles drift with it on top of their own velocity.</summary>
    public Vector3 Wind { get; set; }
    /// <summary>Metres a second of smooth random gusts added to the wind, different for every particle.</summary>
    public float Turbulence { get; set; }
    /// <summary>How often the gusts turn, per second.</summary>
    public float TurbulenceFrequency { get; set; } = 0.5f;
    /// <summary>How fast the particles' own velocity dies away, per second (0: never).</summary>
    public float Drag { get; set; }

    // Over life: the start values times these.

    /// <summary>Keys in any order; they are kept sorted by time.</summary>
    public ColorKey[] ColorOverLife
    {
        get => colorKeys;
        set => colorKeys = value == null ? [] : value.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>Keys in any order; they are kept sorted by time.</summary>
    public SizeKey[] SizeOverLife
    {
        get => sizeKeys;
        set => sizeKeys = value == null ? [] : value.OrderBy(k => k.Time).ToArray();
    }

    // Looks.

    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>For streaks: seconds of motion a streak reaches back, so its length is speed times this plus the size.</summary>
    public float StreakLength { get; set; } = 0.05f;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Alpha-blended particles are drawn far to near, so nearer smoke covers farther smoke.</summary>
    public bool SortByDistance { get; set; } = true;
    /// <summary>Null draws the soft dot.</summary>
    public Texture? Texture { get; set; }
    /// <summary>
    /// Billboards small on screen whose turn does not show (the round soft dot, or no rotation) may
    /// be drawn as points, one vertex a particle instead of four; false always draws quads.
    /// </summary>
    public bool DrawAsPoints { get; set; } = true;

    /// <summary>A picture from the resources; one that will not load is logged and the soft dot drawn instead.</summary>
    public string? TexturePath
    {
        get => texturePath;
        set
        {
            texturePath = value;
            if (Created) LoadTexture();
        }
    }

    // State.

    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => time;
    /// <summary>The emission clock runs.</summary>
    public bool IsPlaying => playing;
    /// <summary>Still playing or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;
    /// <summary>Particles born since the system was made, including those dropped for want of room.</summary>
    public long TotalEmitted { get; private set; }
    /// <summary>Filled by <see cref="BuildQuads"/>.</summary>
    public ParticleQuads Quads { get; private set; } = null!;
    /// <summary>Filled by <see cref="BuildPoints"/>; made on first use.</summary>
    public ParticlePoints Points => points ??= new ParticlePoints(capacity);
    /// <summary>Particles blend over what is behind them.</summary>
    public override bool IsTransparent => true;
    public override bool HasContent => count > 0;
    public override BoundingVolume WorldBounds => count > 0 ? BoundingVolume.Box(BoundsMin, BoundsMax) : BoundingVolume.Unknown;

    /// <summary>The world box of the live particles after the last step, grown by the largest particle size; empty when there are none.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    protected internal override void OnCreate()
    {
        if (seed == null) random = new ParticleRandom(Host.Random.Next());
        if (texturePath != null) LoadTexture();
    }

    protected internal override void Start()
    {
        if (PlayOnStart && !playedOnStart) Play();
        playedOnStart = true;
    }

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Starts the emission clock; after a finished or stopped cycle, from its beginning.</summary>
    public void Play()
    {
        playedOnStart = true;
        if (playing) return;
        playing = true;
        time = 0f;
        rateDebt = 0f;
        Array.Clear(burstCycles);
        lastOrigin = GameObject != null ? Transform.Position : Vector3.Zero;
    }

    /// <summary>Stops emitting; live particles live out their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        count = 0;
        BoundsMin = BoundsMax = Vector3.Zero;
    }

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int particles)
    {
        BeginStep();
        for (var i = 0; i < particles; i++) Spawn(0f, 1f);
        lastOrigin = frameOrigin;
        UpdateBounds();
    }

    /// <summary>Advances the system by <paramref name="seconds"/>: moves and ages the live particles, then emits.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f) return;
        BeginStep();
        var i = 0;
        while (i < count)
        {
            if (Advance(i, seconds)) i++;
            else Kill(i);
        }
        if (playing) EmitOver(seconds);
        lastOrigin = frameOrigin;
        UpdateBounds();
    }

    private void BeginStep()
    {
        var t = Transform;
        frameOrigin = t.Position;
        frameScale = t.LossyScale;
        if (Space == SimulationSpace.World)
        {
            toWorld = Matrix4x4.Identity;
            spaceRotation = t.Rotation;
            stepGravity = WorldGravity * GravityScale;
            stepWind = Wind;
        }
        else
        {
            toWorld = t.LocalToWorld;
            spaceRotation = Quaternion.Identity;
            // Through the whole inverse, scale included, so a force moves a particle as far in the world either way.
            Matrix4x4.Invert(toWorld, out var toLocal);
            stepGravity = Vector3.TransformNormal(WorldGravity * GravityScale, toLocal);
            stepWind = Vector3.TransformNormal(Wind, toLocal);
        }
    }

    private void EmitOver(float seconds)
    {
        // The frame may span a cycle's end, even several short cycles; each part emits on its own clock.
        var done = 0f;
        while (done < seconds && playing)
        {
            var start = time;
            var end = MathF.Min(time + (seconds - done), duration);
            var span = end - start;
            if (span <= 0f && end < duration) break; // a remainder too small to move the clock
            var rate = RateOverTime;
            if (rate > 0f && span > 0f)
            {
                var debt = rateDebt + rate * span;
                var n = (int)debt;
                for (var k = 1; k <= n; k++)
                {
                    var born = done + (k - rateDebt) / rate; // seconds into this frame
                    Spawn(seconds - born, born / seconds);
                }
                rateDebt = debt - n;
            }
            for (var b = 0; b < bursts.Length; b++)
            {
                var burst = bursts[b];
                var interval = MathF.Max(0f, burst.Interval);
                // Repeating for ever needs an interval; without one a burst fires once.
                var cycles = burst.Cycles > 0 ? burst.Cycles : interval > 0f ? int.MaxValue : 1;
                while (burstCycles[b] < cycles)
                {
                    var at = burst.Time + burstCycles[b] * interval;
                    if (at >= end) break;
                    burstCycles[b]++;
                    if (at < start) continue; // set after its time had passed
                    var born = done + (at - start);
                    var n = random.NextInt(burst.MinCount, burst.MaxCount);
                    for (var k = 0; k < n; k++) Spawn(seconds - born, born / seconds);
                }
            }
            done += span;
            time = end;
            if (time >= duration)
            {
                if (!Looping) { playing = false; break; }
                time = 0f;
                Array.Clear(burstCycles);
            }
        }
    }

    /// <summary>A new particle that has already lived <paramref name="ageNow"/> seconds of this frame.</summary>
    private void Spawn(float ageNow, float frameFraction)
    {
        TotalEmitted++;
        if (count >= capacity) return;
        var i = count;
        SampleShape(frameFraction, out var p, out var dir);
        velocity[i] = dir * StartSpeed.Sample(ref random);
        position[i] = p;
        lifetime[i] = MathF.Max(1e-4f, StartLifetime.Sample(ref random));
        size[i] = StartSize.Sample(ref random);
        rotation[i] = StartRotation.Sample(ref random);
        spin[i] = AngularSpeed.Sample(ref random);
        color[i] = StartColor.Sample(ref random);
        phase[i] = new Vector3(random.NextFloat(), random.NextFloat(), random.NextFloat()) * MathF.Tau;
        age[i] = 0f;
        count++;
        if (ageNow > 0f && !Advance(i, ageNow)) Kill(i);
    }

    /// <summary>Where a particle appears and which way it goes, in the simulation space.</summary>
    private void SampleShape(float frameFraction, out Vector3 p, out Vector3 dir)
    {
        Vector3 local;
        switch (Shape)
        {
            case EmitterShape.Box:
                local = new Vector3(random.NextSigned(), random.NextSigned(), random.NextSigned()) * (ShapeSize * 0.5f);
                dir = -Vector3.UnitZ;
                break;
            case EmitterShape.Sphere:
                dir = random.OnSphere();
                local = dir * (ShapeRadius * MathF.Cbrt(random.NextFloat()));
                break;
            case EmitterShape.Cone:
            {
                // Even over the spherical cap within the angle, around -z.
                var cosMax = MathF.Cos(ConeAngle * (MathF.PI / 180f));
                var z = 1f - random.NextFloat() * (1f - cosMax);
                var a = random.NextFloat() * MathF.Tau;
                var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), -z);
                var rr = ShapeRadius * MathF.Sqrt(random.NextFloat());
                var b = random.NextFloat() * MathF.Tau;
                local = new Vector3(rr * MathF.Cos(b), rr * MathF.Sin(b), 0f);
                break;
            }
            case EmitterShape.ScreenEdge:
                SampleEdge(out p, out dir);
                return;
            default:
                local = Vector3.Zero;
                dir = random.OnSphere();
                break;
        }
        if (Space == SimulationSpace.Local)
        {
            p = local;
            return;
        }
        // A moving emitter spreads a frame's births along the way it came.
        var origin = Vector3.Lerp(lastOrigin, frameOrigin, frameFraction);
        p = origin + Vector3.Transform(local * frameScale, spaceRotation);
        dir = Vector3.Transform(dir, spaceRotation);
    }

    private void SampleEdge(out Vector3 p, out Vector3 dir)
    {
        var cam = EdgeCamera;
        if (cam == null || cam.GameObject.IsDestroyed)
        {
            if (!warnedNoCamera) Log.Warning($"particles on \"{Name}\" emit from a screen edge but have no camera; they start at the object");
            warnedNoCamera = true;
            p = Space == SimulationSpace.Local ? Vector3.Zero : frameOrigin;
            dir = Vector3.Zero;
            return;
        }
        var ct = cam.Transform;
        var depth = MathF.Max(cam.NearClip, EdgeDepth.Sample(ref random));
        var halfH = cam.Orthographic ? cam.OrthographicSize : depth * MathF.Tan(cam.FieldOfView * (MathF.PI / 360f));
        var halfW = halfH * cam.Aspect;
        var along = random.NextSigned() * (1f + EdgeBand);
        var beyond = 1f + random.NextFloat() * EdgeBand;
        float x, y;
        Vector3 inwards;
        switch (Edge)
        {
            case ScreenEdge.Bottom: x = along; y = -beyond; inwards = ct.Up; break;
            case ScreenEdge.Left: x = -beyond; y = along; inwards = ct.Right; break;
            case ScreenEdge.Right: x = beyond; y = along; inwards = -ct.Right; break;
            default: x = along; y = beyond; inwards = -ct.Up; break;
        }
        var world = ct.Position + ct.Forward * depth + ct.Right * (x * halfW) + ct.Up * (y * halfH);
        if (Space == SimulationSpace.Local)
        {
            p = Transform.InverseTransformPoint(world);
            dir = Vector3.Transform(inwards, Quaternion.Inverse(Transform.Rotation));
        }
        else
        {
            p = world;
            dir = inwards;
        }
    }

    /// <summary>Moves and ages one particle; false when it has reached the end of its life.</summary>
    private bool Advance(int i, float dt)
    {
        var a = age[i] + dt;
        age[i] = a;
        if (a >= lifetime[i]) return false;
        var v = velocity[i] + stepGravity * dt;
        if (Drag > 0f) v *= 1f / (1f + Drag * dt);
        velocity[i] = v;
        var drift = v + stepWind;
        if (Turbulence > 0f)
        {
            var w = a * TurbulenceFrequency * MathF.Tau;
            var ph = phase[i];
            drift += new Vector3(MathF.Sin(w + ph.X), MathF.Sin(w * 0.87f + ph.Y), MathF.Sin(w * 1.13f + ph.Z)) * Turbulence;
        }
        position[i] += drift * dt;
        rotation[i] += spin[i] * dt;
        return true;
    }

    private void Kill(int i)
    {
        var last = --count;
        if (i == last) return;
        position[i] = position[last]; velocity[i] = velocity[last]; phase[i] = phase[last];
        age[i] = age[last]; lifetime[i] = lifetime[last]; size[i] = size[last];
        rotation[i] = rotation[last]; spin[i] = spin[last]; color[i] = color[last];
    }

    private void UpdateBounds()
    {
        if (count == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = position[0];
        var max = min;
        var largest = 0f;
        for (var i = 0; i < count; i++)
        {
            min = Vector3.Min(min, position[i]);
            max = Vector3.Max(max, position[i]);
            largest = MathF.Max(largest, size[i]);
        }
        var grow = new Vector3(largest * LifeKeys.MaxScale(SizeOverLife) * 0.5f);
        if (RenderMode == ParticleRenderMode.Streak)
        {
            // Streaks reach back along their motion.
            var fastest = 0f;
            for (var i = 0; i < count; i++) fastest = MathF.Max(fastest, (velocity[i] + stepWind).LengthSquared());
            grow += new Vector3(MathF.Sqrt(fastest) * StreakLength);
        }
        if (Space == SimulationSpace.Local) TransformBox(ref min, ref max);
        BoundsMin = min - grow;
        BoundsMax = max + grow;
    }

    private void TransformBox(ref Vector3 min, ref Vector3 max)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, toWorld);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        min = lo;
        max = hi;
    }

    private Vector3 WorldPosition(int i) => Space == SimulationSpace.Local ? Vector3.Transform(position[i], Transform.LocalToWorld) : position[i];

    /// <summary>Live particle <paramref name="index"/> (0..<see cref="ParticleCount"/>-1), in world space.</summary>
    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{count} live particles");
        var t = age[index] / lifetime[index];
        var v = Space == SimulationSpace.Local ? Vector3.TransformNormal(velocity[index], Transform.LocalToWorld) : velocity[index];
        return new Particle(WorldPosition(index), v, age[index], lifetime[index],
            size[index] * LifeKeys.Evaluate(SizeOverLife, t), rotation[index], Tint(index, t));
    }

    private Color Tint(int i, float t)
    {
        var c = color[i];
        if (ColorOverLife.Length == 0) return c;
        var k = LifeKeys.Evaluate(ColorOverLife, t);
        return new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
    }

    /// <summary>
    /// Fills <see cref="Quads"/> with one quad per live particle facing <paramref name="view"/>,
    /// far to near when alpha-blended and sorted. Returns the number of quads.
    /// </summary>
    public int BuildQuads(in BillboardView view)
    {
        var local = Space == SimulationSpace.Local;
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        return FillQuads(view, Order(view, local, m), count);
    }

    /// <summary>Particles the last <see cref="BuildPoints"/> left out for being too wide, to be drawn as quads.</summary>
    public int WideCount => wideCount;

    /// <summary>Fills <see cref="Quads"/> with the particles the last <see cref="BuildPoints"/> left out for being too wide.</summary>
    public int BuildWideQuads(in BillboardView view) => FillQuads(view, wide, Math.Min(wideCount, count));

    private int FillQuads(in BillboardView view, int[] order, int n)
    {
        var q = Quads;
        var local = Space == SimulationSpace.Local;
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var wind = Wind;
        var pos = q.Positions;
        var uv = q.TexCoords;
        var col = q.Colors;
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            var t = age[i] / lifetime[i];
            var s = size[i] * (SizeOverLife.Length == 0 ? 1f : LifeKeys.Evaluate(SizeOverLife, t));
            var c = Tint(i, t);
            var p = local ? Vector3.Transform(position[i], m) : position[i];
            var half = s * 0.5f;
            Vector3 bl, br, tr, tl;
            var streaked = false;
            bl = br = tr = tl = p;
            if (RenderMode == ParticleRenderMode.Streak)
            {
                var v = velocity[i];
                if (local) v = Vector3.TransformNormal(v, m);
                v += wind;
                var speed = v.Length();
                if (speed > 1e-5f)
                {
                    var dir = v / speed;
                    var side = Vector3.Cross(dir, view.ToCamera(p));
                    var sideLen = side.Length();
                    if (sideLen > 1e-4f)
                    {
                        side *= half / sideLen;
                        var head = p + dir * half;
                        var tail = p - dir * (half + speed * StreakLength);
                        bl = tail - side; br = tail + side; tr = head + side; tl = head - side;
                        streaked = true;
                    }
                }
            }
            if (!streaked)
            {
                var (sin, cos) = MathF.SinCos(rotation[i] * (MathF.PI / 180f));
                var ax = (view.Right * cos + view.Up * sin) * half;
                var ay = (view.Up * cos - view.Right * sin) * half;
                bl = p - ax - ay; br = p + ax - ay; tr = p + ax + ay; tl = p - ax + ay;
            }
            var o = k * 12;
            Put(pos, o, bl); Put(pos, o + 3, br); Put(pos, o + 6, tr); Put(pos, o + 9, tl);
            var u = k * 8;
            uv[u] = 0; uv[u + 1] = 1; uv[u + 2] = 1; uv[u + 3] = 1;
            uv[u + 4] = 1; uv[u + 5] = 0; uv[u + 6] = 0; uv[u + 7] = 0;
            var (r, g, b, a) = c.ToBytes();
            var ci = k * 16;
            for (var j = 0; j < 16; j += 4)
            {
                col[ci + j] = r; col[ci + j + 1] = g; col[ci + j + 2] = b; col[ci + j + 3] = a;
            }
        }
        q.Count = n;
        q.Version++;
        return n;
    }

    /// <summary>The draw order: far to near when alpha-blended and sorted, else as stored.</summary>
    private int[] Order(in BillboardView view, bool local, in Matrix4x4 m)
    {
        var n = count;
        var order = sortOrder;
        for (var i = 0; i < n; i++) order[i] = i;
        if (SortByDistance && Blend == ParticleBlend.Alpha && n > 1)
        {
            for (var i = 0; i < n; i++)
            {
                var w = local ? Vector3.Transform(position[i], m) : position[i];
                sortKey[i] = -Vector3.Dot(w - view.Position, view.Forward);
            }
            depthSort.Sort(sortKey, order, n);
        }
        return order;
    }

    private const float ThinCover = 0.25f;

    /// <summary>
    /// Fills <see cref="Points"/> when the live particles can be drawn as points: billboards
    /// whose turn does not show, none wider than <paramref name="maxPixels"/> unless the system
    /// has no draw order (additive or unsorted), when the wider ones are left for
    /// <see cref="BuildWideQuads"/>. A particle is
    /// <paramref name="pixelsPerUnit"/> pixels wide a metre in front of the camera (at any depth
    /// when orthographic). One narrower than a pixel is drawn a pixel wide, fainter by the area it
    /// lacks, so a far cloud keeps its brightness; of those under a quarter of a pixel only a
    /// share as large as their cover is kept, each a quarter as bright, which adds up to the same light
    /// from fewer points. Returns the number of points, or -1 when the system needs quads.
    /// </summary>
    public int BuildPoints(in BillboardView view, float pixelsPerUnit, float maxPixels = ParticlePoints.MaxPixels)
    {
        if (!DrawAsPoints || RenderMode != ParticleRenderMode.Billboard) return -1;
        if (Texture != null && (StartRotation != default || AngularSpeed != default)) return -1;
        var n = count;
        var local = Space == SimulationSpace.Local;
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var pts = Points;
        var pos = pts.Positions;
        var col = pts.Colors;
        var order = Order(view, local, m);
        // Without a draw order the too wide can go apart as quads; sorted ones must all be quads.
        var orderFree = Blend == ParticleBlend.Additive || !SortByDistance;
        wideCount = 0;
        var k = 0;
        for (var j = 0; j < n; j++)
        {
            var i = order[j];
            var p = local ? Vector3.Transform(position[i], m) : position[i];
            var depth = view.Orthographic ? 1f : Vector3.Dot(p - view.Position, view.Forward);
            if (depth <= 1e-4f) continue;
            var t = age[i] / lifetime[i];
            var s = size[i] * (SizeOverLife.Length == 0 ? 1f : LifeKeys.Evaluate(SizeOverLife, t));
            var px = s * pixelsPerUnit / depth;
            if (px > maxPixels)
            {
                if (!orderFree) { wideCount = 0; return -1; }
                wide[wideCount++] = i;
                continue;
            }
            var c = Tint(i, t);
            if (px < 1f)
            {
                var cover = px * px;
                if (cover < ThinCover)
                {
                    // Far too small to see alone: keep the same share of them, each standing for
                    // the others, chosen by the particle's own phase so the same ones stay.
                    if (phase[i].X * (1f / MathF.Tau) >= cover / ThinCover) continue;
                    cover = ThinCover;
                }
                c = c with { A = c.A * cover };
                px = 1f;
            }
            var o = k * 4;
            pos[o] = p.X; pos[o + 1] = p.Y; pos[o + 2] = p.Z; pos[o + 3] = px;
            var (r, g, b, a) = c.ToBytes();
            col[o] = r; col[o + 1] = g; col[o + 2] = b; col[o + 3] = a;
            k++;
        }
        pts.Count = k;
        return k;
    }

    private static void Put(float[] a, int o, Vector3 v)
    {
        a[o] = v.X; a[o + 1] = v.Y; a[o + 2] = v.Z;
    }

    private void LoadTexture()
    {
        if (texturePath == null) return;
        try { Texture = Host.Resources.LoadTexture(texturePath); }
        catch (Exception ex) when (ex is ResourceNotFoundException or IOException or InvalidDataException or ArgumentException)
        {
            Texture = null;
            Log.Warning($"particles on \"{Name}\": texture \"{texturePath}\" did not load ({ex.Message}); drawing soft dots");
        }
    }
}
