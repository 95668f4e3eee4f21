using Tern;

namespace Talvane;

/// <summary>
/// The video album on the desktop: a folder that finished videos are copied into, off the main
/// thread, with the answer on the main thread. The copy is written whole under a hidden name first,
/// so the album never shows half a video; a name already taken is never overwritten.
/// </summary>
public sealed class VideoGallery
{
    private readonly EngineHost host;
    private readonly Action<Action> background;

    /// <param name="background">runs the copy; the thread pool when null</param>
    public VideoGallery(EngineHost host, string folder, Action<Action>? background = null)
    {
        this.host = host;
        Folder = Path.GetFullPath(folder);
        this.background = background ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
    }

    public string Folder { get; }

    /// <summary>Copies <paramref name="file"/> into the album as "<paramref name="name"/>" (with its ".mp4"); <paramref name="done"/> runs once, on the main thread.</summary>
    public void saveVideo(string file, string name, Action<GallerySaveResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        background(() =>
        {
            GallerySaveResult result;
            try { result = GallerySaveResult.Saved(Save(file, Folder, name)); }
            catch (Exception ex) { result = GallerySaveResult.Failed(Describe(ex, Folder), PhotoGallery.Cause(ex, Folder)); }
            host.Post(() => done(result));
        });
    }

    /// <summary>Copies the video under the first free name and returns its path.</summary>
    public static string Save(string file, string folder, string name)
    {
        if (!File.Exists(file) || new FileInfo(file).Length == 0) throw new FileNotFoundException("the video file is missing or empty", file);
        var extension = Path.GetExtension(name) is { Length: > 0 } e && e.Equals(".mp4", StringComparison.OrdinalIgnoreCase) ? e : ".mp4";
        var stem = name.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? name[..^extension.Length] : name;
        Directory.CreateDirectory(folder);
        PhotoGallery.RemoveLeftovers(folder, ".video-*.tmp");
        var temp = Path.Combine(folder, $".video-{Guid.NewGuid():N}.tmp");
        try
        {
            using (var from = File.OpenRead(file))
            using (var to = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                from.CopyTo(to);
                to.Flush(true);
            }
            return PhotoGallery.MoveToFreeName(temp, folder, OperatingSystem.IsWindows() ? stem.Replace(':', '-') : stem, extension,
                (a, b) => File.Move(a, b, overwrite: false));
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What went wrong, for the log.</summary>
    public static string Describe(Exception ex, string folder) => ex switch
    {
        FileNotFoundException f => $"The video could not be saved: {f.FileName} is missing or empty.",
        UnauthorizedAccessException => $"The video could not be saved: the folder {folder} cannot be written to.",
        _ => $"The video could not be saved to {folder}: {ex.Message}",
    };
}
