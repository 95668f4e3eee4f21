namespace Tern;

/// <summary>Whole-file writes that never leave a half-written file under the final name.</summary>
public static class AtomicFile
{
    /// <summary>The name pattern of the temporary files of writes to <paramref name="path"/>, with "*" for the unique part.</summary>
    public static string TemporaryPattern(string path) => $".{Path.GetFileName(path)}.*.tmp";

    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then renames it over the path.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // Same folder, so the rename stays on one file system and is atomic.
        var temp = Path.Combine(dir, TemporaryPattern(full).Replace("*", Guid.NewGuid().ToString("N")));
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
