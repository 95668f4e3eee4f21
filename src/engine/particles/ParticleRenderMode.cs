namespace Tern;

public enum ParticleRenderMode
{
    /// <summary>Square quads facing the camera, turned by the particle's rotation.</summary>
    Billboard,
    /// <summary>Quads stretched along the velocity, for rain and sparks.</summary>
    Streak,
}
