namespace Talvane;

/// <summary>How a gallery save ended: the file written, or a message for the user and, when known, its cause in a few words.</summary>
public sealed record GallerySaveResult(bool success, string? path, string? errorMessage, string? cause = null)
{
    public static GallerySaveResult Saved(string path) => new(true, path, null);

    public static GallerySaveResult Failed(string message, string? cause = null) => new(false, null, message, cause);
}
