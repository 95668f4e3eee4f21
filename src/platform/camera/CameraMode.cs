namespace Talvane;

/// <summary>One size, rate and pixel format a webcam offers.</summary>
public readonly record struct CameraMode(CameraPixelFormat Format, int Width, int Height, double FramesPerSecond)
{
    /// <summary>
    /// The mode nearest to the wanted size and rate among those the app can show, or null when
    /// there is none. Size counts most (area and shape, by ratio, so 2x too big weighs as 2x too
    /// small; a wrong shape more, as covering the screen wastes it), then the rate; a mode slower than asked pays double. Of equals, one sent as YUV wins
    /// over MJPEG, which costs a decode.
    /// </summary>
    public static CameraMode? Choose(IEnumerable<CameraMode> modes, int width, int height, int framesPerSecond)
    {
        CameraMode? best = null;
        var bestScore = double.MaxValue;
        foreach (var m in modes)
        {
            if (m.Format == CameraPixelFormat.Other || m.Width <= 0 || m.Height <= 0) continue;
            var score = m.Distance(width, height, framesPerSecond);
            if (score < bestScore - 1e-9)
            {
                best = m;
                bestScore = score;
            }
        }
        return best;
    }

    private double Distance(int width, int height, int framesPerSecond)
    {
        var score = 0.0;
        if (width > 0 && height > 0)
        {
            score += Math.Abs(Math.Log((double)Width * Height / ((double)width * height)));
            score += 1.5 * Math.Abs(Math.Log((double)Width / Height / ((double)width / height)));
        }
        if (framesPerSecond > 0 && FramesPerSecond > 0)
        {
            var r = Math.Log(FramesPerSecond / framesPerSecond);
            score += 0.5 * (r < 0 ? -2 * r : r);
        }
        if (Format == CameraPixelFormat.Mjpeg) score += 0.01;
        return score;
    }

    public override string ToString() => $"{Width}x{Height} {Format} at {FramesPerSecond:0.##} fps";
}
