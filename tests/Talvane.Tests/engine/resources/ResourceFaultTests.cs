/*
 * Writes good asset files into a temporary folder, damages or omits them, and checks what the
 * resource and font loaders return and log. Good creates a valid file, Damage overwrites it, and
 * LinesNaming counts the log lines that mention its path. Damage has to happen before a host first
 * loads the file, because a host keeps what it has loaded. The Try calls return null and log one
 * line however often they are repeated, while LoadTexture throws.
 */
using Tern;

namespace Talvane.Tests.Engine.Resources;

/// <summary>Pictures, sounds and fonts whose files are missing or damaged: the load gives nothing, and says so once.</summary>
public sealed class ResourceFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, host and
    /// log.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("talvane-res-faults").FullName;
    private readonly HeadlessHost host;

    public ResourceFaultTests()
    {
        host = HeadlessHost.Create(resourcesRoot: root);
        host.Log.WriteToConsole = false;
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses files in the folder when that is deleted.
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Picks the content by extension: a red 64x48 picture, 4800 samples of silence, or a copy of a
    /// real font for anything else. Returns the full path, which the log checks search for.
    /// </summary>
    private string Good(string relative)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (relative.EndsWith(".png"))
        {
            var image = new Image(64, 48, 3);
            image.Fill(Color.Red);
            ImageEncoder.WritePng(image, path);
        }
        else if (relative.EndsWith(".wav")) File.WriteAllBytes(path, WavFile.Encode16(new float[4800], 1, 48000));
        else File.Copy(Path.Combine(RepoPaths.Resources, "Fonts", "Roboto-Regular.ttf"), path);
        return path;
    }

    private static void Damage(string path, string how)
    {
        // The bytes are read first because "truncated" keeps their first third; the other two
        // ignore them. The "random" bytes come from a formula, so each run sees the same ones.
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, how switch
        {
            "random" => Enumerable.Range(0, 2048).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            "empty" => [],
            "truncated" => bytes[..(bytes.Length / 3)],
            _ => throw new ArgumentException(how),
        });
    }

    private int LinesNaming(string file) => host.Log.Recent.Count(l => l.Contains(file, StringComparison.Ordinal));

    [Theory]
    [InlineData("random")]
    [InlineData("empty")]
    [InlineData("truncated")]
    public void A_damaged_picture_loads_as_nothing_said_once_and_a_plain_load_names_the_file(string how)
    {
        var file = Good("Pictures/Hole.png");
        Damage(file, how);

        Assert.Null(host.Resources.TryLoadTexture("Pictures/Hole"));
        // Asking again, now as required, must not add a second line.
        Assert.Null(host.Resources.TryLoadTexture("Pictures/Hole", required: true));
        Assert.Equal(1, LinesNaming(file));
        Assert.StartsWith("error: ", host.Log.Recent.Single(l => l.Contains(file)));
        var ex = Assert.Throws<InvalidDataException>(() => host.Resources.LoadTexture("Pictures/Hole"));
        Assert.Contains(file, ex.Message);
    }

    [Theory]
    [InlineData("random")]
    [InlineData("empty")]
    public void A_damaged_sound_is_silence_said_once(string how)
    {
        var file = Good("Sounds/Shot.wav");
        Damage(file, how);

        Assert.Null(host.Resources.TryLoadClip("Sounds/Shot"));
        Assert.Null(host.Resources.TryLoadClip("Sounds/Shot"));
        Assert.Equal(1, LinesNaming(file));
    }

    [Fact]
    public void A_cut_off_sound_plays_what_there_is_of_it_and_is_said_once()
    {
        var file = Good("Sounds/Shot.wav");
        // This first load shows the file is whole, and the host then holds the clip. The damaged
        // file is therefore loaded through a second host that has not seen it.
        Assert.False(host.Resources.TryLoadClip("Sounds/Shot")!.CutOff);
        Damage(file, "truncated");
        using var other = HeadlessHost.Create(resourcesRoot: root);
        other.Log.WriteToConsole = false;

        var clip = other.Resources.TryLoadClip("Sounds/Shot");
        Assert.NotNull(clip);
        // At least one frame survives, but fewer than the 4800 written.
        Assert.InRange(clip.Frames, 1, 4799);
        // The shortened clip is kept and handed out again, which is why the log line is not
        // repeated.
        Assert.Same(clip, other.Resources.TryLoadClip("Sounds/Shot"));
        Assert.Single(other.Log.Recent, l => l.Contains(file) && l.Contains("cut off"));
        Assert.DoesNotContain(host.Log.Recent, l => l.Contains("cut off"));
    }

    [Fact]
    public void A_missing_file_is_quiet_where_it_may_be_left_out_and_said_once_where_it_is_needed()
    {
        // Without required, a missing file is an ordinary answer and leaves no trace in the log.
        Assert.Null(host.Resources.TryLoadTexture("Icons/Extra"));
        Assert.DoesNotContain(host.Log.Recent, l => l.Contains("Icons/Extra"));

        Assert.Null(host.Resources.TryLoadClip("Sounds/Shot", required: true));
        Assert.Null(host.Resources.TryLoadClip("Sounds/Shot", required: true));
        // A missing file is logged as a warning, whereas a damaged picture is logged as an error.
        Assert.Single(host.Log.Recent, l => l.StartsWith("warning: ") && l.Contains("Sounds/Shot"));
        // A good file beside it still loads.
        Good("Pictures/Hole.png");
        Assert.Equal(64, host.Resources.TryLoadTexture("Pictures/Hole")!.Width);
    }

    [Theory]
    [InlineData("random")]
    [InlineData("empty")]
    [InlineData("truncated")]
    public void A_damaged_font_is_measured_by_estimate_and_said_once_naming_its_file(string how)
    {
        var file = Good("Fonts/Body.ttf");
        // A second, sound font shows that one bad file does not stop the others from loading.
        Good("Fonts/Other.ttf");
        Damage(file, how);

        Assert.Null(host.Fonts.Face("Body"));
        // With no face to measure, the width is still above zero, so text layout has something to
        // work with.
        Assert.True(host.Fonts.Width("Body", "Hello", 1f) > 0);
        Assert.NotNull(host.Fonts.Face("Other"));
        Assert.Equal(1, LinesNaming(file));
    }
}
