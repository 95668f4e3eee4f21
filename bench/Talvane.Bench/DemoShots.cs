/*
 * Drives the demo scene in a desktop window and records the outcome as PNG files and console
 * lines. Run reads the options, opens the host, loads the scene and then takes one of two paths.
 * By default it steps the frames in two halves, with a screenshot after each and an optional
 * injected tap between them. With --live it hands over to Live, whose LiveProbe component prints
 * input and state changes while the host loop runs.
 */
using System.Numerics;
using Tern;

namespace Talvane.Bench;

/// <summary>Runs the demo in a window, clicks its button half way, and writes what the window showed.</summary>
internal static class DemoShots
{
    // Real frame time and real input, for driving the window from outside (xdotool): reports what it sees.
    private static int Live(DesktopHost host, Scene scene, int frames, string outDir)
    {
        scene.CreateObject("Probe").AddComponent<LiveProbe>();
        var ran = host.Run(frames);
        Png.Write(host.Render.ReadPixels(), Path.Combine(outDir, "live.png"));
        Console.WriteLine($"ran {ran} frames in {host.Time.UnscaledTime:F1} s; quit asked: {host.QuitRequested}");
        return 0;
    }

    private sealed class LiveProbe : Component
    {
        /// <summary>
        /// Last frame's values, so that only changes are printed; size starts at (0, 0), so the
        /// first update reports the screen size.
        /// </summary>
        private (int, int) size;
        private Color colour;

        protected override void Update()
        {
            var now = (Host.Screen.Width, Host.Screen.Height);
            if (now != size) Console.WriteLine($"frame {Time.FrameCount}: screen {now.Width}x{now.Height}");
            size = now;
            foreach (var t in Input.Touches)
                if (t.Phase is TouchPhase.Began or TouchPhase.Ended) Console.WriteLine($"frame {Time.FrameCount}: touch {t.FingerId} {t.Phase} at {t.Position}");
            foreach (var k in new[] { Key.Escape, Key.F11, Key.A })
                if (Input.GetKeyDown(k)) Console.WriteLine($"frame {Time.FrameCount}: key {k} down");
            if (Input.Scroll != 0) Console.WriteLine($"frame {Time.FrameCount}: scroll {Input.Scroll}");
            // Looked up again each frame; the scene must keep a DemoButton with a SpriteRenderer,
            // or this throws.
            var c = Scene.Find("DemoButton")!.GetComponent<SpriteRenderer>()!.Color;
            if (c != colour) Console.WriteLine($"frame {Time.FrameCount}: button colour {c}");
            colour = c;
        }
    }

    public static int Run(string[] args)
    {
        var frames = int.Parse(Program.Arg(args, "--frames", "90"));
        var outDir = Program.Arg(args, "--out", "out/demo");
        var scale = float.Parse(Program.Arg(args, "--scale", "1"), System.Globalization.CultureInfo.InvariantCulture);
        TalvaneSetup.Apply();
        using var host = DesktopHost.Create(new DesktopHostOptions
        {
            Title = "Talvane",
            ResourcesRoot = Program.Arg(args, "--resources", Program.ResourcesRoot()),
            FixedFrameTime = 1f / 60f,
            Quality = int.Parse(Program.Arg(args, "--quality", "2")),
        });
        host.Renderer.ResolutionScale = scale;
        DemoScene.Register(host);
        var scene = host.Scenes.LoadNow(DemoScene.Name);
        // Leaves before any still is taken, so --click has no effect together with --live.
        if (args.Contains("--live")) return Live(host, scene, frames, outDir);
        host.RunFrames(frames / 2);
        Png.Write(host.Render.ReadPixels(), Path.Combine(outDir, "before.png"));

        if (args.Contains("--click"))
        {
            var button = scene.Find("DemoButton")!;
            var ui = scene.Find("UI Camera")!.GetComponent<Camera>()!;
            // The tap needs screen coordinates, so the button's world position is projected
            // through the UI camera that shows it.
            var at = ui.WorldToScreenPoint(button.Transform.Position);
            host.Injected.Tap(new Vector2(at.X, at.Y));
        }
        // Takes the remainder, so an odd count is kept whole: 91 runs 45 frames, then 46.
        host.RunFrames(frames - frames / 2);
        Png.Write(host.Render.ReadPixels(), Path.Combine(outDir, "after.png"));
        Console.WriteLine($"wrote {outDir}/before.png and after.png ({host.Renderer.FrameWidth}x{host.Renderer.FrameHeight}, {host.Renderer.Samples}x MSAA)");
        // Logged errors are only printed; the exit code stays 0.
        foreach (var line in host.Log.Recent.Where(l => l.StartsWith("error") || l.StartsWith("warning"))) Console.WriteLine(line);
        return 0;
    }
}
