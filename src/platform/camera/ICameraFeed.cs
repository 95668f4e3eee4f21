using Tern;

namespace Talvane;

/// <summary>
/// Where a live camera's pictures come from: a webcam, a video file, the virtual scene. A feed
/// writes its frames into the stream from its own thread.
/// </summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>
    /// Starts writing frames into <paramref name="target"/>; throws when the camera cannot be opened.
    /// <paramref name="lost"/> is called, from any thread and at most once, when the picture stops for good.
    /// </summary>
    void Start(StreamingTexture target, Action<string> lost);

    /// <summary>Clockwise rotation of the picture in degrees that the camera reports.</summary>
    int RotationAngle { get; }

    bool VerticallyMirrored { get; }

    /// <summary>The picture of a feed that draws it on the GPU itself; null for one that writes into the stream.</summary>
    Texture? Picture => null;

    /// <summary>Pictures made so far by a feed with its own <see cref="Picture"/>; -1 for the others.</summary>
    long PicturesDrawn => -1;
}
