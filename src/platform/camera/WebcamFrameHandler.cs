namespace Talvane;

/// <summary>One frame from a webcam, valid only during the call.</summary>
public delegate void WebcamFrameHandler(ReadOnlySpan<byte> data);
