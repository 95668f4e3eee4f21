namespace Tern;

public enum ParticleBlend
{
    /// <summary>Covers what is behind by the particle's alpha: smoke, dust, snow.</summary>
    Alpha,
    /// <summary>Adds light to what is behind: flashes and sparks.</summary>
    Additive,
}
