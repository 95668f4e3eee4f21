namespace Tern;

/// <summary>What the host needs from a drawing back-end.</summary>
public interface IRenderBackend
{
    /// <summary>
    /// Draws the scene's cameras in depth order into the frame; calls
    /// <paramref name="afterCamera"/> after each camera has rendered.
    /// </summary>
    void Render(Scene scene, Action<Camera> afterCamera);

    /// <summary>Draws the GUI pass over the rendered frame, then shows the frame.</summary>
    void GuiAndPresent(Action<IGuiPainter> gui);

    /// <summary>The rendered frame (or a part, in pixels from the bottom left) as RGB, top row first.</summary>
    Image ReadPixels(RectInt? area = null);

    /// <summary>Asks for a copy of this frame; the pixels arrive a frame or two later on the main thread.</summary>
    void ReadPixelsAsync(Action<Image> done);

    /// <summary>Renders at this fraction of the window size and scales up; 1 is full size.</summary>
    float ResolutionScale { get; set; }

    /// <summary>
    /// Whether the frame is multisampled at the levels that ask for it; off, every level draws
    /// single-sampled and <see cref="QualityLevel"/> changes only the texture filtering.
    /// </summary>
    bool Multisampling { get; set; }

    /// <summary>Full-scene anti-aliasing, texture filtering and similar, by quality level 0..2.</summary>
    int QualityLevel { get; set; }
}
