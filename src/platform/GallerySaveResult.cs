namespace Talvane;

/// <summary>How a gallery save ended: the file written, or a message for the user.</summary>
public sealed record GallerySaveResult(bool success, string? path, string? errorMessage)
{
    public static GallerySaveResult Saved(string path) => new(true, path, null);

    public static GallerySaveResult Failed(string message) => new(false, null, message);
}
