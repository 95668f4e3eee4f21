namespace Tern;

/// <summary>A colour drawn uniformly on the line between two colours.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color value) : this(value, value) { }

    public static implicit operator ColorRange(Color value) => new(value, value);

    internal Color Sample(ref ParticleRandom random) => Color.Lerp(Min, Max, random.NextFloat());
}
