namespace Talvane;

/// <summary>Which sound a recording takes.</summary>
public enum RecAudioSource
{
    Mic = 0,
    System = 1,
    None = 2,
}
