using Tern;

namespace Talvane;

/// <summary>Keeps the picture of the last photo for the photo popup; static, so it outlives the scene.</summary>
public static class Registry
{
    /// <summary>Null until the first photo of the run.</summary>
    public static Texture? lastScreenshotTexture;

    /// <summary>A fresh start has no photo; see <see cref="AppStatics"/>.</summary>
    internal static void Reset() => lastScreenshotTexture = null;
}
