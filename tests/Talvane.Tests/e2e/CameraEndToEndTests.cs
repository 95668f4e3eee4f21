using System.Diagnostics;
using Tern;

namespace Talvane.Tests.E2e;

[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class CameraEndToEndTests
{
    private const string TwoShots = """
        until-log open, asked for 10
        wait 1
        screenshot {dir}/a.png
        wait 0.5
        screenshot {dir}/b.png
        quit
        """;

    private static bool Near(Color c, float r, float g, float b) => MathF.Abs(c.R - r) + MathF.Abs(c.G - g) + MathF.Abs(c.B - b) < 0.3f;

    [Fact]
    public void A_video_file_in_a_folder_with_spaces_plays_behind_as_the_camera_and_its_ffmpeg_ends_with_the_app()
    {
        using var run = new AppRun();
        var clipDir = Directory.CreateDirectory(Path.Combine(run.Dir, "my clips")).FullName;
        var clip = Path.Combine(clipDir, "test clip.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var arg in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-f", "lavfi", "-i", "testsrc2=size=640x360:rate=30", "-t", "3", "-pix_fmt", "yuv420p", clip })
            info.ArgumentList.Add(arg);
        using (var p = Process.Start(info)!)
        {
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }

        var code = run.Run(TwoShots, "--scene", "camtest", "--size", "1280x720", "--camera", "file:" + clip);
        Assert.True(code == 0, run.Output);
        var a = Image.Load(run.Shot("a"));
        // The clip's colour bars fill the window edge to edge (640x360 is the window's shape).
        Assert.True(Near(a.GetPixel(60, 360), 1, 0, 0), $"left bar {a.GetPixel(60, 360)}");
        Assert.True(Near(a.GetPixel(320, 360), 0, 1, 0), $"second bar {a.GetPixel(320, 360)}");
        Assert.True(Near(a.GetPixel(1220, 300), 0, 1, 1), $"right bar {a.GetPixel(1220, 300)}");
        Assert.NotEqual(a.Data, Image.Load(run.Shot("b")).Data);
        Assert.False(FfmpegStillPlays(clip), "ffmpeg outlived the app");
    }

    [Fact]
    public void The_virtual_camera_shows_a_moving_outdoor_view_that_covers_an_800x600_window()
    {
        using var run = new AppRun();
        var code = run.Run(TwoShots, "--scene", "camtest", "--size", "800x600", "--camera", "virtual");
        Assert.True(code == 0, run.Output);
        var a = Image.Load(run.Shot("a"));
        var b = Image.Load(run.Shot("b"));
        // Sky at the top corners, meadow low down: no black band anywhere at the edges.
        foreach (var x in new[] { 2, 797 })
        {
            var sky = a.GetPixel(x, 4);
            Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky at {x}: {sky}");
            var grass = a.GetPixel(x, 560);
            Assert.True(grass.G > grass.B && grass.G > 0.15f, $"grass at {x}: {grass}");
        }
        Assert.NotEqual(a.Data, b.Data);
    }

    // Looks for an ffmpeg whose arguments name the clip; the path is a fresh temporary one, so no other process has it.
    private static bool FfmpegStillPlays(string clip)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline"));
                if (cmd.Contains(clip, StringComparison.Ordinal) && cmd.Contains("yuv4mpegpipe", StringComparison.Ordinal)) return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return false;
    }
}
