namespace Talvane.Tests;

/// <summary>A fresh folder under the temporary folder, removed with everything in it on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public static implicit operator string(TempDir d) => d.Path;

    public void Dispose() => Remove(Path);

    /// <summary>Removes a folder a test made; one that is already gone is fine.</summary>
    public static void Remove(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
