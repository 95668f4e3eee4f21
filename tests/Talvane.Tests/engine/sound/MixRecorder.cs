/*
 * Listens to a back-end's mixed output and copies the first sample of each frame into one growing
 * list, noting when each buffer came, its frames and its channels. The mixer's callback and the
 * test's readers share both lists under one lock, and Left and Buffers return copies that later
 * buffers can't change. Dispose unsubscribes, which ends the recording.
 */
using System.Diagnostics;
using Tern;

namespace Talvane.Tests.Engine.Sound;

/// <summary>Keeps the left channel of every mixed buffer, and how the buffers came, while it listens.</summary>
internal sealed class MixRecorder : IDisposable
{
    private readonly IAudioBackend backend;
    private readonly object gate = new();
    private readonly List<float> left = new();
    private readonly List<(double At, int Frames, int Channels)> buffers = new();
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public MixRecorder(IAudioBackend backend)
    {
        this.backend = backend;
        backend.MixedOutput += OnMix;
    }

    private void OnMix(float[] buffer, int channels)
    {
        lock (gate)
        {
            buffers.Add((watch.Elapsed.TotalSeconds, buffer.Length / channels, channels));
            for (var i = 0; i < buffer.Length; i += channels) left.Add(buffer[i]);
        }
    }

    public float[] Left { get { lock (gate) return left.ToArray(); } }
    public IReadOnlyList<(double At, int Frames, int Channels)> Buffers { get { lock (gate) return buffers.ToList(); } }

    public void Clear() { lock (gate) { left.Clear(); buffers.Clear(); } }

    /// <summary>The loudest sample since <paramref name="fromSample"/>.</summary>
    public float PeakSince(int fromSample)
    {
        // The span looks straight into the list's storage, which an append may replace, so the
        // lock is held until the peak is found.
        lock (gate) return Signal.Peak(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(left)[Math.Min(fromSample, left.Count)..]);
    }

    public int Count { get { lock (gate) return left.Count; } }

    public void Dispose() => backend.MixedOutput -= OnMix;
}
