namespace Tern;

/// <summary>The size of the frame in pixels that the Parts read as the screen.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public float Aspect => (float)Width / Height;
    /// <summary>Frames drawn per second the host aims for; 0 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Whether the window has the keyboard focus; the window host keeps it up to date, others leave it true.</summary>
    public bool Focused { get; set; } = true;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
