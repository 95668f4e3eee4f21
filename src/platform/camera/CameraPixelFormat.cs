namespace Talvane;

/// <summary>How a webcam mode sends its pixels; the ones the app can show, and the rest.</summary>
public enum CameraPixelFormat
{
    Other,
    Mjpeg,
    Yuyv,
    Nv12,
}
