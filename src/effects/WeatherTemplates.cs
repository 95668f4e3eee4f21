/*
 * Registers a factory that turns a path such as "Weather/Rain" into a template, and holds the
 * recipe for each weather. Instantiating a template creates a root with a WeatherFollow, runs the
 * matching recipe to hang overlays, particle systems and other parts under it, and then sets the
 * callback that gives the emitters their camera. WeatherFollow calls back once it has found a
 * view, so the recipes never need a camera themselves. The overlays and the lens flare look for
 * WeatherFollow on their direct parent, so they must stay immediate children of the root. Particle
 * counts are bounded by rate times longest lifetime, which should be checked against MaxParticles
 * when either is changed.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The weather templates "Weather/Rain", "Weather/Snow", "Weather/Sun" and "Weather/Sand": each an
/// object that follows the first-person view, with particle systems that enter from the edges of
/// the view and overlays just in front of it, so the weather sits over the camera picture and
/// under the rifle.
/// </summary>
public static class WeatherTemplates
{
    public const string Prefix = "Weather/";
    /// <summary>
    /// Registration does not read this list: a new weather also needs its case in the switch below,
    /// and an entry in the popup's weatherNames to get a tile.
    /// </summary>
    public static readonly string[] Names = { "Rain", "Snow", "Sun", "Sand" };

    public static void Register(ResourceLoader loader) =>
        loader.RegisterTemplateFactory(Prefix, (path, _) =>
        {
            // What follows the prefix picks the recipe, with case mattering: "Weather/Snow" gives
            // "Snow", while "Weather/snow" matches nothing and the factory returns null.
            var name = path[Prefix.Length..];
            Action<Scene, GameObject>? fill = name switch
            {
                "Rain" => Rain,
                "Snow" => Snow,
                "Sun" => Sun,
                "Sand" => Sand,
                _ => null,
            };
            if (fill == null) return null;
            return new Template(path, (scene, parent) =>
            {
                var root = scene.CreateObject(name, parent);
                // Added before the recipe runs, so the root already carries it when the children
                // that look for it are created.
                var follow = root.AddComponent<WeatherFollow>();
                fill(scene, root);
                // Emitters at the view's edges need the view before their first particles.
                follow.onView = cam =>
                {
                    // The systems are searched for when the callback runs, not when it is set, and
                    // those on hidden objects are included. WeatherFollow calls it again if its
                    // camera is destroyed and another is found, so the emitters move to the new
                    // one.
                    foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.EdgeCamera = cam;
                };
                return root;
            });
        });

    /// <summary>
    /// Shared start for the particle systems. Each caller passes its own fixed seed, so two systems
    /// in one weather do not share a random sequence.
    /// </summary>
    private static ParticleSystem Particles(Scene s, GameObject root, string name, int seed)
    {
        var ps = s.CreateObject(name, root).AddComponent<ParticleSystem>();
        ps.Seed = seed;
        ps.SortByDistance = false;
        return ps;
    }

    /// <summary>
    /// A sheet over the whole view. No size is given because ViewOverlay works it out each frame
    /// from the distance and the view's angle; the colour's alpha is how strongly it tints. Larger
    /// distances lie behind smaller ones, so the flash at 0.5 is in front of the gloom at 0.9.
    /// </summary>
    private static SpriteRenderer Overlay(Scene s, GameObject root, string name, Color color, float distance, Texture? picture = null)
    {
        var o = s.CreateObject(name, root);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Color = color;
        sprite.Texture = picture;
        o.AddComponent<ViewOverlay>().distance = distance;
        return sprite;
    }

    /// <summary>
    /// May give null, which the callers assign as it is, so a missing picture does not stop the
    /// weather from being built.
    /// </summary>
    private static Texture? Picture(Scene s, string path) => s.Host.Resources.TryLoadTexture(path);

    private static void Rain(Scene s, GameObject root)
    {
        // A grey sky: the picture darkens and cools a little under the cloud.
        Overlay(s, root, "RainGloom", new Color(0.22f, 0.25f, 0.3f, 0.4f), 0.9f);

        var rain = Particles(s, root, "RainStreaks", 4101);
        rain.Shape = EmitterShape.ScreenEdge;
        rain.Edge = ScreenEdge.Top;
        rain.EdgeDepth = new FloatRange(1.5f, 20f);
        rain.EdgeBand = 0.25f;
        // At most 1100 × 1.7 = 1870 drops are alive at once, well below the cap of 3000.
        rain.RateOverTime = 1100;
        // Each drop costs the software renderer about as much as a big one: a few well-lit ones beat many.
        rain.MaxParticles = 3000;
        rain.StartLifetime = new FloatRange(1.1f, 1.7f);
        rain.StartSpeed = new FloatRange(9f, 12f);
        rain.GravityScale = 0.4f;
        // The wind slants the streaks.
        rain.Wind = new Vector3(3.2f, 0, 0);
        rain.RenderMode = ParticleRenderMode.Streak;
        rain.StreakLength = 0.03f;
        rain.StartSize = new FloatRange(0.008f, 0.018f);
        rain.StartColor = new ColorRange(new Color(0.72f, 0.78f, 0.86f, 0.3f), new Color(0.9f, 0.94f, 1f, 0.6f));

        // Splashes on the ground in the lower part of the view: a flat box under the eye, its -z turned up.
        var splashes = Particles(s, root, "RainSplashes", 4102);
        // Forward is -z, so the box's centre is 1.55 below the eye and 6 ahead.
        splashes.Transform.LocalPosition = new Vector3(0, -1.55f, -6f);
        // A quarter turn about x takes the box's -z to up, so splashes leave upwards, and lays its
        // height of 8 along the view: the patch runs from 2 to 10 ahead and is 12 wide. As a child
        // of the root it turns with the camera.
        splashes.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        splashes.Shape = EmitterShape.Box;
        splashes.ShapeSize = new Vector3(12f, 8f, 0.05f);
        // 420 × 0.28 is about 118 splashes alive at most, against a cap of 600.
        splashes.RateOverTime = 420;
        splashes.MaxParticles = 600;
        splashes.StartLifetime = new FloatRange(0.12f, 0.28f);
        splashes.StartSpeed = new FloatRange(0.6f, 1.6f);
        splashes.GravityScale = 1f;
        splashes.StartSize = new FloatRange(0.04f, 0.09f);
        splashes.StartColor = new ColorRange(new Color(0.85f, 0.9f, 1f, 0.35f), new Color(1f, 1f, 1f, 0.6f));
        // Each splash spreads as it dies: the scale goes from 0.3 to 1.3 while the alpha below
        // falls from 1 to 0.
        splashes.SizeOverLife = new[] { new SizeKey(0, 0.3f), new SizeKey(1, 1.3f) };
        splashes.ColorOverLife = new[] { new ColorKey(0, Color.White), new ColorKey(1, new Color(1, 1, 1, 0)) };

        // Lightning: the whole view flashes now and then, and thunder follows.
        var flash = Overlay(s, root, "LightningFlash", new Color(0.92f, 0.95f, 1f, 0f), 0.5f);
        // Needs the sprite that Overlay put on the same object. It replaces only the alpha, so the
        // pale blue set above stays and the starting alpha of 0 keeps the sheet invisible.
        flash.GameObject.AddComponent<LightningFlash>();
        // Hidden until a strike shows it; each showing restarts the flicker through OnEnable.
        flash.GameObject.SetActive(false);
        // The storm has an object of its own because the flash's object is switched off between
        // strikes, which would stop anything placed on it.
        var storm = s.CreateObject("Storm", root);
        storm.AddComponent<AudioSource>().Volume = 0.9f;
        var lightning = storm.AddComponent<Lightning>();
        (lightning.offMin, lightning.offMax, lightning.onMin, lightning.onMax) = (5f, 14f, 0.05f, 0.2f);
        lightning.lightning = flash.GameObject;
        // A clip that cannot be loaded is left out, so the list may hold two, one or no sounds.
        foreach (var clip in new[] { "Sounds/Thunder1", "Sounds/Thunder2" })
            if (s.Host.Resources.TryLoadClip(clip) is { } thunder) lightning.Thunder.Add(thunder);
    }

    private static void Snow(Scene s, GameObject root)
    {
        Overlay(s, root, "SnowLight", new Color(0.86f, 0.92f, 1f, 0.14f), 0.9f);
        var snow = Particles(s, root, "Snowflakes", 4201);
        snow.Shape = EmitterShape.ScreenEdge;
        snow.Edge = ScreenEdge.Top;
        snow.EdgeDepth = new FloatRange(0.8f, 16f);
        snow.EdgeBand = 0.3f;
        // 320 × 9 = 2880 flakes at the longest lifetime, just under the cap of 3000. Raising the
        // rate or the lifetime much further means raising the cap as well.
        snow.RateOverTime = 320;
        snow.MaxParticles = 3000;
        snow.StartLifetime = new FloatRange(6f, 9f);
        snow.StartSpeed = new FloatRange(0.5f, 1.1f);
        snow.GravityScale = 0.03f;
        snow.Wind = new Vector3(0.35f, 0, 0);
        // Flakes drift in gusts and tumble as they fall.
        snow.Turbulence = 0.7f;
        snow.TurbulenceFrequency = 0.35f;
        snow.StartSize = new FloatRange(0.015f, 0.08f);
        snow.StartRotation = new FloatRange(0, 360);
        // The range spans zero, so some flakes turn one way and some the other.
        snow.AngularSpeed = new FloatRange(-120, 120);
        snow.StartColor = new ColorRange(new Color(0.9f, 0.94f, 1f, 0.7f), new Color(1f, 1f, 1f, 1f));
        // Flakes fade in over the first 8% of life and out over the last 10%, so none pops in or
        // out: for a 6 second flake that is about 0.48 and 0.6 seconds.
        snow.ColorOverLife = new[] { new ColorKey(0, new Color(1, 1, 1, 0)), new ColorKey(0.08f, Color.White), new ColorKey(0.9f, Color.White), new ColorKey(1, new Color(1, 1, 1, 0)) };
        snow.Texture = Picture(s, "Pictures/Weather/Snowflake");
    }

    private static void Sun(Scene s, GameObject root)
    {
        // A slight warm grade, warmer towards the sun's side.
        Overlay(s, root, "SunWarmth", new Color(1f, 0.7f, 0.32f, 0.16f), 0.95f);
        // LensFlare places, sizes and fades the pieces each frame; only their looks and
        // proportions are set here.
        var flare = s.CreateObject("SunFlare", root).AddComponent<LensFlare>();
        var glow = Picture(s, "Pictures/Weather/FlareGlow");
        var ring = Picture(s, "Pictures/Weather/FlareRing");
        var rays = Picture(s, "Pictures/Weather/SunRays");
        void Piece(string name, Texture? picture, float along, float size, Color color, float spin = 0)
        {
            var sprite = s.CreateObject(name, flare.GameObject).AddComponent<SpriteRenderer>();
            sprite.Texture = picture;
            // Created with alpha 0 so that nothing shows before LensFlare's first update. The full
            // colour goes into the list, where its alpha is the most the piece can reach when the
            // sun is near the middle.
            sprite.Color = new Color(color.R, color.G, color.B, 0);
            flare.pieces.Add((sprite, along, size, color, spin));
        }
        // The only piece that turns: LensFlare's turn grows by 2 per second and is multiplied by
        // this spin of 2, giving 4 degrees a second, or a full circle in 90 seconds.
        Piece("SunRays", rays, 1f, 1.3f, new Color(1f, 0.93f, 0.75f, 0.5f), spin: 2f);
        Piece("SunGlow", glow, 1f, 0.9f, new Color(1f, 0.95f, 0.8f, 0.85f));
        Piece("SunCore", glow, 1f, 0.22f, new Color(1f, 1f, 0.95f, 1f));
        // The rest lie along the line through the middle of the view. With the sun at (0.4, 0.2)
        // on the plane, this one sits at (0.22, 0.11), and Flare6 with -1.1 lands at (-0.44,
        // -0.22), slightly farther out than the sun on the opposite side.
        Piece("Flare1", glow, 0.55f, 0.07f, new Color(1f, 0.8f, 0.45f, 0.5f));
        Piece("Flare2", ring, 0.25f, 0.16f, new Color(0.7f, 1f, 0.8f, 0.32f));
        Piece("Flare3", glow, -0.15f, 0.05f, new Color(0.6f, 0.75f, 1f, 0.55f));
        Piece("Flare4", ring, -0.45f, 0.26f, new Color(1f, 0.7f, 0.5f, 0.24f));
        Piece("Flare5", glow, -0.8f, 0.12f, new Color(0.75f, 0.6f, 1f, 0.36f));
        Piece("Flare6", ring, -1.1f, 0.4f, new Color(1f, 0.85f, 0.6f, 0.1f));
        // Motes of dust that catch the light.
        var motes = Particles(s, root, "SunMotes", 4301);
        motes.Shape = EmitterShape.ScreenEdge;
        motes.Edge = ScreenEdge.Bottom;
        motes.EdgeDepth = new FloatRange(0.8f, 4f);
        motes.EdgeBand = 0.2f;
        // Sparse on purpose: no more than 30 × 8 = 240 motes at once, so the component's own
        // particle limit is left as it is.
        motes.RateOverTime = 30;
        motes.StartLifetime = new FloatRange(5f, 8f);
        motes.StartSpeed = new FloatRange(0.05f, 0.2f);
        motes.Turbulence = 0.15f;
        motes.StartSize = new FloatRange(0.004f, 0.012f);
        motes.Blend = ParticleBlend.Additive;
        motes.StartColor = new ColorRange(new Color(1f, 0.85f, 0.6f, 0.3f), new Color(1f, 0.95f, 0.8f, 0.7f));
        // Motes brighten over the first 30% of life and then fade for all the rest, with no steady
        // stretch between.
        motes.ColorOverLife = new[] { new ColorKey(0, new Color(1, 1, 1, 0)), new ColorKey(0.3f, Color.White), new ColorKey(1, new Color(1, 1, 1, 0)) };
    }

    private static void Sand(Scene s, GameObject root)
    {
        // Dust in the air: the far picture fades into a brown haze and the colours dull. The haze's
        // big soft puffs are few, each one covers much of the view and the software renderer pays for every pixel.
        Overlay(s, root, "SandGrade", new Color(0.74f, 0.56f, 0.34f, 0.42f), 0.95f);
        var haze = Particles(s, root, "SandHaze", 4401);
        haze.Shape = EmitterShape.ScreenEdge;
        // Haze and grains both enter from the left, so the two layers blow the same way; change
        // the edge in both together.
        haze.Edge = ScreenEdge.Left;
        haze.EdgeDepth = new FloatRange(5f, 14f);
        haze.EdgeBand = 0.5f;
        // At most 14 × 6 = 84 puffs live at once. Their size makes the rate the costly setting
        // here, not the cap.
        haze.RateOverTime = 14;
        haze.MaxParticles = 300;
        haze.StartLifetime = new FloatRange(4f, 6f);
        haze.StartSpeed = new FloatRange(2.5f, 4.5f);
        haze.Turbulence = 0.6f;
        haze.StartSize = new FloatRange(2.5f, 5f);
        haze.StartRotation = new FloatRange(0, 360);
        haze.AngularSpeed = new FloatRange(-10, 10);
        haze.StartColor = new ColorRange(new Color(0.78f, 0.62f, 0.42f, 0.2f), new Color(0.86f, 0.7f, 0.5f, 0.36f));
        // Puffs swell as they drift: the largest, of size 5, goes from 3.5 to 6.5.
        haze.SizeOverLife = new[] { new SizeKey(0, 0.7f), new SizeKey(1, 1.3f) };
        // The first and last quarters of life are fades, which hides the edges of such large
        // sprites as they come and go.
        haze.ColorOverLife = new[] { new ColorKey(0, new Color(1, 1, 1, 0)), new ColorKey(0.25f, Color.White), new ColorKey(0.75f, Color.White), new ColorKey(1, new Color(1, 1, 1, 0)) };

        var grains = Particles(s, root, "SandGrains", 4402);
        grains.Shape = EmitterShape.ScreenEdge;
        grains.Edge = ScreenEdge.Left;
        grains.EdgeDepth = new FloatRange(0.6f, 10f);
        grains.EdgeBand = 0.3f;
        // 800 × 2.2 = 1760 grains at most, below the cap of 4000.
        grains.RateOverTime = 800;
        grains.MaxParticles = 4000;
        grains.StartLifetime = new FloatRange(1.2f, 2.2f);
        grains.StartSpeed = new FloatRange(7f, 12f);
        grains.GravityScale = 0.04f;
        // Stronger and quicker than the haze's 0.6, so the fine grains whip about in front of slow
        // puffs.
        grains.Turbulence = 1.6f;
        grains.TurbulenceFrequency = 1.2f;
        grains.RenderMode = ParticleRenderMode.Streak;
        grains.StreakLength = 0.02f;
        grains.StartSize = new FloatRange(0.003f, 0.01f);
        // No colour over life is set, so a grain keeps its starting colour; its short life and
        // small size make a fade less needed than for the puffs.
        grains.StartColor = new ColorRange(new Color(0.72f, 0.56f, 0.36f, 0.5f), new Color(0.9f, 0.76f, 0.52f, 0.9f));
    }
}
