namespace Tern;

/// <summary>How the bytes of a streamed frame hold its pixels; rows run top first.</summary>
public enum PixelLayout
{
    /// <summary>3 bytes a pixel: red, green, blue.</summary>
    Rgb,
    /// <summary>4 bytes a pixel: red, green, blue, alpha. The alpha is drawn as it is.</summary>
    Rgba,
    /// <summary>4 bytes a pixel: blue, green, red, alpha. The alpha is drawn as it is, so a source that pads with 0 must fill in 255.</summary>
    Bgra,
    /// <summary>4:2:2 packed, two pixels in 4 bytes: Y0 U Y1 V (also called YUY2).</summary>
    Yuyv,
    /// <summary>4:2:0, a Y plane then one plane of interleaved U and V at half size.</summary>
    Nv12,
    /// <summary>4:2:0, a Y plane, then a U and a V plane at half size.</summary>
    I420,
}
