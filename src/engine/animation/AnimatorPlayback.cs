namespace Tern;

/// <summary>A state as one layer plays it: its clip time in seconds and the channels its tracks drive.</summary>
internal sealed class AnimatorPlayback
{
    public AnimatorState? State;
    public int[] Channels = Array.Empty<int>();
    /// <summary>Clip seconds since the state began; double so hours of looping keep their precision.</summary>
    public double Time;
    /// <summary>True until its first stretch of events has run; that stretch includes its start time.</summary>
    public bool Fresh;

    public double Length => State?.Length ?? 1.0;
    public double Normalized => Time / Length;
    public float Speed => State == null ? 0f : Math.Max(0f, State.Speed);
    public AnimatorStateInfo Info => new(State, (float)Normalized);

    public void Begin(AnimatorState state, int[] channels, double time)
    {
        State = state;
        Channels = channels;
        Time = time;
        Fresh = true;
    }
}
