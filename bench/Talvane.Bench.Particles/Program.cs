/*
 * Opens a window, builds small particle scenes in it and either saves pictures of them or measures
 * what the particles cost per frame. Main creates the host over a temporary resources folder and
 * hands it to Shots or Frame. Both register a scene builder, load the scene, which runs the
 * builder, and then advance it with RunFrames; Stage supplies the same camera, ground and wall to
 * each scene. Time moves by a fixed 1/60 s per frame, so frame counts here are also game time: 60
 * frames are one second, however long they take to draw.
 */
using System.Diagnostics;
using System.Numerics;
using Tern;

namespace Talvane.Bench.Particles;

/// <summary>
/// Particles in a real window at 1280x720, in Release under a display:
///   shots [--out DIR]   pictures of a smoke puff and a spark burst as they develop, and of rain and snow
///   frame [--rounds N] [--frames N] [--quality Q] [--size M]   frame time with and without 10,000 live particles of about M metres
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet bench/Talvane.Bench.Particles/bin/Release/net10.0/Talvane.Bench.Particles.dll frame
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Only "shots" is told apart; anything else runs the benchmark. Options may therefore come
        // first: with "--rounds 3" the mode is "--rounds", which falls through to Frame, and Opt
        // still finds the 3.
        var mode = args.Length > 0 ? args[0] : "frame";
        // Returns the argument after the first match of the name, or the fallback when the name is
        // absent or comes last.
        string Opt(string name, string fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        var quality = int.Parse(Opt("--quality", "2"));
        var res = Directory.CreateTempSubdirectory("talvane-particles").FullName;
        // The host is declared inside the try, so it is disposed before the finally block deletes
        // the folder it was given as its resources root.
        try
        {
            using var host = DesktopHost.Create(new DesktopHostOptions
            {
                Title = "Talvane particles",
                Width = 1280,
                Height = 720,
                VSync = false,
                Quality = quality,
                FixedFrameTime = 1f / 60f,
                ResourcesRoot = res,
                LogToConsole = false,
                Seed = 1,
            });
            // Frame's stopwatch spans the whole of RunFrames(1), so any waiting for a frame rate
            // or for VSync would be counted as rendering cost.
            host.Screen.TargetFrameRate = 0;
            return mode switch
            {
                "shots" => Shots(host, Opt("--out", "out/particles")),
                _ => Frame(host, int.Parse(Opt("--rounds", "5")), int.Parse(Opt("--frames", "300")), float.Parse(Opt("--size", "0.08"), System.Globalization.CultureInfo.InvariantCulture)),
            };
        }
        finally { Directory.Delete(res, true); }
    }

    /// <summary>
    /// Builds the set and returns its camera, which Rain, Snow and the benchmark's billboard view
    /// need.
    /// </summary>
    private static Camera Stage(Scene s, Vector3 eye, Vector3 at)
    {
        var cam = s.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = eye;
        cam.Transform.LookAt(at);
        cam.BackgroundColor = new Color(0.16f, 0.18f, 0.21f);
        var ground = s.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Primitives.Quad(30, 30);
        ground.Material = new Material(new Color(0.3f, 0.29f, 0.27f));
        ground.Transform.RotateWorld(Vector3.UnitX, -90);
        var wall = s.CreateObject("Wall").AddComponent<MeshRenderer>();
        wall.Mesh = Primitives.Box(new Vector3(1.2f, 1.6f, 0.3f));
        wall.Material = new Material(new Color(0.42f, 0.4f, 0.38f));
        // The box is 1.6 high and 0.3 deep, so this stands it on the ground and puts its front
        // face at z = -0.25. The sparks in Shots start at z = -0.24, just in front; move both
        // together.
        wall.Transform.Position = new Vector3(1.3f, 0.8f, -0.4f);
        return cam;
    }

    private static int Shots(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var puff = Looks.PuffTexture();
        host.Scenes.Register("shots", s =>
        {
            Stage(s, new Vector3(0, 1.1f, 3.2f), new Vector3(0.2f, 0.8f, 0));
            var smoke = s.CreateObject("Smoke").AddComponent<ParticleSystem>();
            smoke.Transform.Position = new Vector3(-0.7f, 0.9f, 0);
            // Fixed seeds keep the pictures comparable between runs.
            smoke.Seed = 11;
            Looks.SmokePuff(smoke, puff);
            var sparks = s.CreateObject("Sparks").AddComponent<ParticleSystem>();
            // Off the wall's face, spraying back towards the camera and up.
            sparks.Transform.Position = new Vector3(1.0f, 1.0f, -0.24f);
            sparks.Transform.LookAt(new Vector3(0.4f, 1.5f, 2));
            sparks.Seed = 12;
            Looks.SparkBurst(sparks);
        });
        host.Scenes.LoadNow("shots");
        var at = 0;
        foreach (var frame in new[] { 4, 12, 30, 70, 130 })
        {
            // The list holds totals since the scene was loaded, so only the difference is run: 4,
            // 8, 18, 40 and 60 frames. Sparks live at most 0.8 s, or 48 frames, so the pictures at
            // 70 and 130 show smoke alone.
            host.RunFrames(frame - at);
            at = frame;
            var path = Path.Combine(outDir, $"particles-{frame:D3}.png");
            ImageEncoder.WritePng(host.Renderer.ReadPixels(), path);
            Console.WriteLine(path);
        }
        foreach (var weather in new[] { "rain", "snow" })
        {
            host.Scenes.Register(weather, s =>
            {
                var cam = Stage(s, new Vector3(0, 1.5f, 4), new Vector3(0, 1.2f, 0));
                var ps = s.CreateObject(weather).AddComponent<ParticleSystem>();
                ps.Seed = 13;
                if (weather == "rain") Looks.Rain(ps, cam); else Looks.Snow(ps, cam);
            });
            host.Scenes.LoadNow(weather);
            // Weather needs time to fill the view: 90 frames are 1.5 s, nearly a drop's whole life
            // of 1.6 s, and 400 frames are about 6.7 s of a flake's 8 s.
            host.RunFrames(weather == "rain" ? 90 : 400);
            var path = Path.Combine(outDir, $"{weather}.png");
            ImageEncoder.WritePng(host.Renderer.ReadPixels(), path);
            Console.WriteLine(path);
        }
        return 0;
    }

    /// <summary>
    /// Measures whole frames for each mode, then the particles' CPU work apart, and prints medians
    /// as a table. Rounds and frames must be at least 1, since the minimum and maximum of the live
    /// counts throw on an empty list. It sets no limit on the figures and returns 0 once the table
    /// is printed.
    /// </summary>
    private static int Frame(DesktopHost host, int rounds, int frames, float size)
    {
        // Both are assigned by the scene builder, so they are null until LoadNow has run it.
        ParticleSystem? ps = null;
        Camera? cam = null;
        host.Scenes.Register("bench", s =>
        {
            cam = Stage(s, new Vector3(0, 1.5f, 6), new Vector3(0, 1.2f, 0));
            ps = s.CreateObject("Particles").AddComponent<ParticleSystem>();
            ps.Transform.Position = new Vector3(0, 1.4f, 0);
            ps.Seed = 5;
            ps.MaxParticles = 10000;
            ps.Shape = EmitterShape.Box;
            ps.ShapeSize = new Vector3(6, 2.5f, 3);
            // More asked for than fit, so the system stays full while particles die and are born every frame.
            ps.RateOverTime = 6000;
            // The mean life of 2 s at 6000 a second asks for about 12000 particles against the cap
            // of 10000. Shorter lives or a lower rate could leave the system below the count being
            // measured.
            ps.StartLifetime = new FloatRange(1.5f, 2.5f);
            ps.StartSpeed = new FloatRange(0.05f, 0.3f);
            ps.StartSize = new FloatRange(size * 0.5f, size * 1.5f);
            ps.StartColor = new ColorRange(new Color(0.8f, 0.85f, 0.9f, 0.6f), new Color(1, 1, 1, 0.9f));
            ps.ColorOverLife = [new ColorKey(0, Color.Clear), new ColorKey(0.2f, Color.White), new ColorKey(1, Color.Clear)];
            ps.SizeOverLife = [new SizeKey(0, 0.5f), new SizeKey(1, 1.5f)];
            ps.Turbulence = 0.2f;
            ps.Wind = new Vector3(0.2f, 0, 0);
        });
        host.Scenes.LoadNow("bench");
        // Four seconds, longer than the longest life of 2.5 s, so the system is full and holds
        // particles of mixed ages before timing starts.
        host.RunFrames(240);
        var system = ps!;
        // Taken once for all builds below, which holds only because the camera stays still.
        var view = BillboardView.From(cam!);
        // Pixels covered by one unit at distance 1. Multiplying degrees by pi/360 gives half the
        // angle in radians: a field of view of 60 at height 720 gives 360 / tan(30°), about 624.
        var pixelsPerUnit = 0.5f * host.Screen.Height / MathF.Tan(cam!.FieldOfView * MathF.PI / 360f);
        // Billboards both ways: as point sprites where they fit, and always as quads.
        var modes = new (string name, bool on, ParticleBlend blend, ParticleRenderMode look, bool points)[]
        {
            ("none", false, ParticleBlend.Alpha, ParticleRenderMode.Billboard, true),
            ("alpha, sorted billboards, quads", true, ParticleBlend.Alpha, ParticleRenderMode.Billboard, false),
            ("alpha, sorted billboards, points", true, ParticleBlend.Alpha, ParticleRenderMode.Billboard, true),
            ("additive billboards, quads", true, ParticleBlend.Additive, ParticleRenderMode.Billboard, false),
            ("additive billboards, points", true, ParticleBlend.Additive, ParticleRenderMode.Billboard, true),
            ("additive streaks", true, ParticleBlend.Additive, ParticleRenderMode.Streak, true),
        };
        var frameMs = modes.Select(_ => new List<double>()).ToArray();
        var simMs = modes.Select(_ => new List<double>()).ToArray();
        var buildMs = modes.Select(_ => new List<double>()).ToArray();
        var live = new List<int>();
        var sw = new Stopwatch();
        // Each round visits every mode, so a slow drift of the machine's speed spreads over all of
        // them instead of falling on one.
        for (var r = 0; r < rounds; r++)
            for (var m = 0; m < modes.Length; m++)
            {
                var (_, on, blend, look, points) = modes[m];
                system.Enabled = on;
                system.DrawAsPoints = points;
                system.Blend = blend;
                system.RenderMode = look;
                // Frames left out of the timing, so that the switch of mode does not count.
                host.RunFrames(20);
                for (var f = 0; f < frames; f++)
                {
                    sw.Restart();
                    host.RunFrames(1);
                    frameMs[m].Add(sw.Elapsed.TotalMilliseconds);
                    if (on) live.Add(system.ParticleCount);
                }
                if (!on) continue;
                // The CPU side on its own: the same step and quad build the frame does, timed apart.
                for (var f = 0; f < 60; f++)
                {
                    // These steps also advance the live system, by one second of game time per
                    // mode and round.
                    sw.Restart();
                    system.Simulate(1f / 60f);
                    simMs[m].Add(sw.Elapsed.TotalMilliseconds);
                    sw.Restart();
                    // A negative result means no points were built, so quads are built instead;
                    // the time then includes both calls.
                    if (system.BuildPoints(view, pixelsPerUnit) < 0) system.BuildQuads(view);
                    buildMs[m].Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        // For an even count this takes the upper of the two middle values; an empty list gives 0.
        static double Median(List<double> v) => v.Count == 0 ? 0 : v.Order().ElementAt(v.Count / 2);
        // The first mode must stay the one without particles: it is the baseline here, and the
        // table prints it without the other figures.
        var none = Median(frameMs[0]);
        Console.WriteLine($"# Particles at {host.Screen.Width}x{host.Screen.Height}, quality {host.Renderer.QualityLevel} ({host.Renderer.Samples}x), " +
                          $"{rounds} interleaved rounds of {frames} frames, live particles {live.Min()}..{live.Max()}");
        Console.WriteLine("| mode | median ms/frame | added ms | step ms | vertex build ms | CPU share of added |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (var m = 0; m < modes.Length; m++)
        {
            var med = Median(frameMs[m]);
            if (m == 0) { Console.WriteLine($"| {modes[m].name} | {med:F2} | - | - | - | - |"); continue; }
            var added = med - none;
            // The sum of two medians taken outside the frame, so the share is an estimate. With 3
            // ms added and 1.5 ms here it prints 50%; when nothing was added it prints 0 rather
            // than divide by zero or go negative.
            var cpu = Median(simMs[m]) + Median(buildMs[m]);
            Console.WriteLine($"| {modes[m].name} | {med:F2} | {added:F2} | {Median(simMs[m]):F2} | {Median(buildMs[m]):F2} | {(added > 0 ? cpu / added : 0):P0} |");
        }
        return 0;
    }
}
