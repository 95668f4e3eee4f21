namespace Tern;

/// <summary>Which standard turns a streamed frame's YUV into RGB; both are limited range (Y 16..235).</summary>
public enum YuvMatrix
{
    /// <summary>Standard definition; what webcams send unless they say otherwise.</summary>
    Bt601,
    /// <summary>High definition video.</summary>
    Bt709,
}
