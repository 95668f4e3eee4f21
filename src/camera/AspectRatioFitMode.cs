namespace Talvane;

/// <summary>How an <see cref="AspectRatioFit"/> sizes its picture against the screen.</summary>
public enum AspectRatioFitMode
{
    /// <summary>As large as fits inside the screen; bands where the shapes differ.</summary>
    FitInScreen,
    /// <summary>As small as covers the whole screen; the picture overflows where the shapes differ.</summary>
    EnvelopeScreen,
}
