using Tern;

namespace Talvane;

/// <summary>
/// The photo gallery on the desktop: a folder of PNG files. A save encodes and writes off the main
/// thread and reports back through the host's main-thread queue. A file is never overwritten: a
/// name already taken gets " (2)", " (3)"... and a ":" that the file system refuses becomes "-".
/// </summary>
public sealed class PhotoGallery
{
    private const int MaxCopies = 9999;

    private readonly EngineHost host;
    private readonly Action<Action> background;

    /// <param name="background">runs the encode and write; the thread pool when null</param>
    public PhotoGallery(EngineHost host, string folder, Action<Action>? background = null)
    {
        this.host = host;
        Folder = Path.GetFullPath(folder);
        this.background = background ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
    }

    public string Folder { get; }

    /// <summary>Saves <paramref name="image"/> as "<paramref name="name"/>.png"; <paramref name="done"/> runs once, on the main thread.</summary>
    /// <param name="width">the size to save at, when the frame was drawn smaller than the window; 0 keeps the image's</param>
    public void saveImage(Image image, string name, Action<GallerySaveResult> done, int width = 0, int height = 0)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(done);
        background(() =>
        {
            GallerySaveResult result;
            try
            {
                var picture = width > 0 && height > 0 && (width, height) != (image.Width, image.Height) ? Scale(image, width, height) : image;
                result = GallerySaveResult.Saved(Save(picture, Folder, name));
            }
            catch (Exception ex) { result = GallerySaveResult.Failed(Describe(ex, Folder), Cause(ex, Folder)); }
            host.Post(() => done(result));
        });
    }

    /// <summary>Writes the PNG under the first free name in the folder and returns its path.</summary>
    public static string Save(Image image, string folder, string name) => Save(image, folder, name, null);

    /// <param name="move">moves the written file to a name without overwriting; tests stand in file systems with it</param>
    internal static string Save(Image image, string folder, string name, Action<string, string>? move)
    {
        var bytes = ImageEncoder.EncodePng(image);
        Directory.CreateDirectory(folder);
        RemoveLeftovers(folder, ".photo-*.tmp");
        // Written whole and flushed under a hidden name first, so the gallery never shows half a photo.
        var temp = Path.Combine(folder, $".photo-{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            return MoveToFreeName(temp, folder, OperatingSystem.IsWindows() ? name.Replace(':', '-') : name,
                move ?? ((from, to) => File.Move(from, to, overwrite: false)));
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> swept = new();

    /// <summary>
    /// Removes, once a run per folder, the temporary files of saves that a killed app left behind.
    /// Only old ones: a fresh one may belong to a save that is still being written.
    /// </summary>
    internal static void RemoveLeftovers(string folder, string pattern)
    {
        if (!swept.TryAdd(Path.GetFullPath(folder) + "\n" + pattern, true)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, pattern))
            {
                try { if (File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-10)) File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The image at another size, each pixel blended from the four nearest; RGB or RGBA as it was.</summary>
    public static Image Scale(Image image, int width, int height)
    {
        var c = image.Channels;
        var src = image.Data;
        var dst = new byte[width * height * c];
        var sx = (float)image.Width / width;
        var sy = (float)image.Height / height;
        for (var y = 0; y < height; y++)
        {
            var fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, image.Height - 1);
            var y0 = (int)fy;
            var y1 = Math.Min(y0 + 1, image.Height - 1);
            var wy = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, image.Width - 1);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, image.Width - 1);
                var wx = fx - x0;
                int a = (y0 * image.Width + x0) * c, b = (y0 * image.Width + x1) * c;
                int d = (y1 * image.Width + x0) * c, e = (y1 * image.Width + x1) * c;
                var o = (y * width + x) * c;
                for (var k = 0; k < c; k++)
                {
                    var top = src[a + k] + (src[b + k] - src[a + k]) * wx;
                    var bottom = src[d + k] + (src[e + k] - src[d + k]) * wx;
                    dst[o + k] = (byte)MathF.Round(top + (bottom - top) * wy);
                }
            }
        }
        return new Image(width, height, c, dst);
    }

    /// <summary>"NAME.png", then "NAME (2).png" and on.</summary>
    public static string FileName(string name, int copy) => FileName(name, copy, ".png");

    /// <summary>"NAME" + extension, then "NAME (2)" + extension and on.</summary>
    public static string FileName(string name, int copy, string extension) => copy <= 1 ? name + extension : $"{name} ({copy}){extension}";

    private static string MoveToFreeName(string temp, string folder, string name, Action<string, string> move) =>
        MoveToFreeName(temp, folder, name, ".png", move);

    /// <summary>Moves a finished file under the first free name of the folder; a ":" the drive refuses becomes "-".</summary>
    internal static string MoveToFreeName(string temp, string folder, string name, string extension, Action<string, string> move)
    {
        for (var copy = 1; copy <= MaxCopies; copy++)
        {
            var path = Path.Combine(folder, FileName(name, copy, extension));
            if (File.Exists(path) || Directory.Exists(path)) continue;
            try
            {
                move(temp, path);
                return path;
            }
            // Taken between the look and the move: try the next number.
            catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { }
            // FAT and exFAT drives refuse ":" in a name.
            catch (IOException ex) when (name.Contains(':') && !IsDiskFull(ex))
            {
                return MoveToFreeName(temp, folder, name.Replace(':', '-'), extension, move);
            }
        }
        throw new IOException($"every name from {FileName(name, 1, extension)} to {FileName(name, MaxCopies, extension)} is taken");
    }

    /// <summary>What went wrong, said so that a person knows what to do, with the folder.</summary>
    public static string Describe(Exception ex, string folder) => ex switch
    {
        UnauthorizedAccessException => $"The photo could not be saved: the folder {folder} cannot be written to.",
        IOException io when IsReadOnly(io) => $"The photo could not be saved: the folder {folder} cannot be written to (the drive is read-only).",
        IOException io when IsDiskFull(io) => $"The photo could not be saved: the disk is full ({folder}).",
        IOException when FileInTheWay(folder) is { } file => $"The photo could not be saved: {file} is a file, not a folder.",
        _ => $"The photo could not be saved to {folder}: {ex.Message}",
    };

    /// <summary>What went wrong in a few words, for a hint; null when there is nothing a person can do about it.</summary>
    public static string? Cause(Exception ex, string folder) => ex switch
    {
        UnauthorizedAccessException => "its folder cannot be written",
        IOException io when IsReadOnly(io) => "its folder cannot be written",
        IOException io when IsDiskFull(io) => "the disk is full",
        IOException when FileInTheWay(folder) != null => "a file is where its folder should be",
        _ => null,
    };

    internal static bool IsDiskFull(IOException ex)
    {
        // ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows; ENOSPC elsewhere.
        var code = ex.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 112 or 39;
        return code == 28 || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);
    }

    // EROFS; Windows says ERROR_WRITE_PROTECT.
    private static bool IsReadOnly(IOException ex) =>
        (ex.HResult & 0xFFFF) == (OperatingSystem.IsWindows() ? 19 : 30) || ex.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase);

    private static string? FileInTheWay(string folder)
    {
        for (var d = folder; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d)) return d;
            if (Directory.Exists(d)) return null;
        }
        return null;
    }
}
