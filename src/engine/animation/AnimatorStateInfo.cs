namespace Tern;

/// <summary>
/// A state as an animator plays it. <see cref="NormalizedTime"/> counts passes: 0.5 is half way
/// through the first, 1.5 half way through the second; a clip that does not loop holds its last
/// pose past 1.
/// </summary>
public readonly record struct AnimatorStateInfo(AnimatorState? State, float NormalizedTime)
{
    public string Name => State?.Name ?? "";
    public int NameHash => State?.NameHash ?? 0;
    public float Length => State?.Length ?? 0f;
    public float Speed => State?.Speed ?? 0f;
    public bool IsLooping => State?.Loops ?? false;

    public bool IsName(string name) => State != null && State.Name == name;
}
