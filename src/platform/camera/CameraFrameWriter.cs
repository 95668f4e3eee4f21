using Tern;

namespace Talvane;

/// <summary>
/// Hands a webcam's frames to the picture: MJPEG decoded here (the camera's thread) into one reused
/// buffer, YUYV and NV12 as they come, for the GPU to turn into colour.
/// </summary>
public sealed class CameraFrameWriter
{
    private readonly StreamingTexture target;
    private readonly JpegDecoder decoder;
    private readonly int minWidth, minHeight;

    /// <param name="minWidth">MJPEG is shrunk while it decodes as far as it stays this wide (0: never shrunk)</param>
    public CameraFrameWriter(StreamingTexture target, int minWidth = 0, int minHeight = 0, JpegDecoder? decoder = null)
    {
        this.target = target;
        this.minWidth = minWidth;
        this.minHeight = minHeight;
        this.decoder = decoder ?? new JpegDecoder();
    }

    /// <summary>
    /// Writes one frame of <paramref name="mode"/>. Raw frames may come with a header in front (a
    /// capture library's bitmap header); the picture is the data's tail. Throws
    /// <see cref="InvalidDataException"/> for a frame too short or no JPEG, which the caller drops.
    /// </summary>
    public void Write(ReadOnlySpan<byte> data, CameraMode mode)
    {
        switch (mode.Format)
        {
            case CameraPixelFormat.Mjpeg:
                var rgb = decoder.DecodeRgb(data, minWidth, minHeight, out var w, out var h);
                target.Write(rgb, w, h, PixelLayout.Rgb);
                break;
            case CameraPixelFormat.Yuyv:
                target.Write(Tail(data, mode.Width * 2 * mode.Height, mode), mode.Width, mode.Height, PixelLayout.Yuyv);
                break;
            case CameraPixelFormat.Nv12:
                target.Write(Tail(data, mode.Width * mode.Height * 3 / 2, mode), mode.Width, mode.Height, PixelLayout.Nv12);
                break;
            default:
                throw new InvalidDataException($"cannot show frames of {mode}");
        }
    }

    private static ReadOnlySpan<byte> Tail(ReadOnlySpan<byte> data, int bytes, CameraMode mode) =>
        data.Length >= bytes ? data[^bytes..] : throw new InvalidDataException($"a frame of {mode} needs {bytes} bytes, got {data.Length}");
}
