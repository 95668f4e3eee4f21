using System.Diagnostics;
using Tern;

namespace Talvane.Tests.Engine.Sound;

public class ClipDecoderTests
{
    [Fact]
    public void AnOggFileDecodesToItsLengthAndRate()
    {
        var dir = Directory.CreateTempSubdirectory("ogg").FullName;
        var ogg = Path.Combine(dir, "Tone.ogg");
        // ffmpeg is one of the app's own dependencies; it makes the fixture here rather than shipping one.
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=440:duration=0.5:sample_rate=44100", "-c:a", "libvorbis", ogg })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!) { p.WaitForExit(30_000); Assert.Equal(0, p.ExitCode); }

        var clip = new ResourceLoader(dir).LoadClip("Tone");
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(0.5f, clip.Length, 1);
        // ffmpeg's tone is at an eighth of full scale; a 440 Hz tone crosses zero about 440 times in half a second.
        Assert.True(clip.Samples.Max() > 0.1f);
        var crossings = clip.Samples.Zip(clip.Samples.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        Assert.InRange(crossings, 420, 460);
        Directory.Delete(dir, true);
    }
}
