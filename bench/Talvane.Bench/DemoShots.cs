using System.Numerics;
using Tern;

namespace Talvane.Bench;

/// <summary>Runs the demo in a window, clicks its button half way, and writes what the window showed.</summary>
internal static class DemoShots
{
    public static int Run(string[] args)
    {
        var frames = int.Parse(Program.Arg(args, "--frames", "90"));
        var outDir = Program.Arg(args, "--out", "out/demo");
        var scale = float.Parse(Program.Arg(args, "--scale", "1"), System.Globalization.CultureInfo.InvariantCulture);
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
        host.RunFrames(frames / 2);
        Png.Write(host.Render.ReadPixels(), Path.Combine(outDir, "before.png"));

        if (args.Contains("--click"))
        {
            var button = scene.Find("DemoButton")!;
            var ui = scene.Find("UI Camera")!.GetComponent<Camera>()!;
            var at = ui.WorldToScreenPoint(button.Transform.Position);
            host.Injected.Tap(new Vector2(at.X, at.Y));
        }
        host.RunFrames(frames - frames / 2);
        Png.Write(host.Render.ReadPixels(), Path.Combine(outDir, "after.png"));
        Console.WriteLine($"wrote {outDir}/before.png and after.png ({host.Renderer.FrameWidth}x{host.Renderer.FrameHeight}, {host.Renderer.Samples}x MSAA)");
        foreach (var line in host.Log.Recent.Where(l => l.StartsWith("error") || l.StartsWith("warning"))) Console.WriteLine(line);
        return 0;
    }
}
