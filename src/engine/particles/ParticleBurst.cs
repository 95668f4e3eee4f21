namespace Tern;

/// <summary>
/// A number of particles (drawn from <see cref="MinCount"/>..<see cref="MaxCount"/>) emitted at once at
/// <see cref="Time"/> seconds into the system's cycle, <see cref="Cycles"/> times (0: every
/// <see cref="Interval"/> for as long as the cycle lasts).
/// </summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0f)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}
