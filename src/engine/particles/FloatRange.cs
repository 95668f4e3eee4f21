namespace Tern;

/// <summary>A value drawn uniformly between two bounds; equal bounds give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Sample(ref ParticleRandom random) => Min + (Max - Min) * random.NextFloat();
}
