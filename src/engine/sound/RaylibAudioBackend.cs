using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Sound through raylib's device, which needs no window. A clip is loaded once and its plays are
/// aliases of it, so they overlap; loops are streams refilled by <see cref="Update"/>. Without a
/// device every play is silent but still lasts as long as its clip.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>raylib mixes into two channels of 32-bit floats, whatever the clips are.</summary>
    public const int OutputChannels = 2;

    /// <summary>Plays of one clip that can sound at once (the tail of a rapidly repeated sound); past it the oldest gives way.</summary>
    public const int VoicesPerClip = 32;

    // raylib has one device per process; its mixed-output callback finds the backend here.
    private static RaylibAudioBackend? deviceOwner;
    private static readonly object ownerGate = new();

    private readonly HostLog log;
    private readonly Func<double> clock;
    private readonly ConditionalWeakTable<AudioClip, ClipVoices> voicesByClip = new();
    private readonly List<ClipVoices> loaded = new();
    // Guards the loaded clips: resources may be loaded (and so preloaded) off the main thread.
    private readonly object gate = new();
    private readonly List<LoopPlayback> loops = new();
    private readonly SoundFlowMicrophone? ownMicrophone;
    private int framesSinceSweep;
    private bool disposed;

    // Touched only on the audio thread, apart from the event's subscribers.
    private float[] mixBuffer = Array.Empty<float>();

    /// <param name="log">Where the device's state and faults are written.</param>
    /// <param name="openDevice">False runs silent without touching any device (tests, a --mute switch).</param>
    /// <param name="microphone">The microphone to offer; by default the system's default capture device.</param>
    /// <param name="clock">Seconds for timing silent plays; by default a monotonic clock.</param>
    public RaylibAudioBackend(HostLog log, bool openDevice = true, IMicrophone? microphone = null, Func<double>? clock = null)
    {
        this.log = log;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        if (microphone == null) microphone = ownMicrophone = new SoundFlowMicrophone(log, openDevice);
        Microphone = microphone;
        if (openDevice) OpenDevice();
        if (!HasDevice) log.Once("audio.silent", "sound: no sound device; running silent");
    }

    public bool HasDevice { get; private set; }
    public int OutputSampleRate { get; private set; } = 48000;
    public IMicrophone Microphone { get; }

    /// <summary>
    /// Raised on the audio thread with each mixed buffer (interleaved, <see cref="OutputChannels"/> channels).
    /// The array is reused for the next buffer: copy what you keep.
    /// </summary>
    public event Action<float[], int>? MixedOutput;

    private void OpenDevice()
    {
        lock (ownerGate)
        {
            if (deviceOwner != null)
            {
                log.Warning("sound: the sound device is already open in this process; this back-end runs silent");
                return;
            }
            try
            {
                Raylib.InitAudioDevice();
                if (!Raylib.IsAudioDeviceReady()) return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                log.Warning($"sound: raylib's sound library could not be loaded ({ex.Message})");
                return;
            }
            deviceOwner = this;
            HasDevice = true;
        }
        OutputSampleRate = ProbeDeviceRate();
        Raylib.AttachAudioMixedProcessor(&OnMixed);
        log.Info($"sound: device open at {OutputSampleRate} Hz, {OutputChannels} channels");
    }

    // raylib converts every loaded sound to the device's rate and says so in the sound. The probe is
    // long enough to survive the conversion to any rate (a single frame can come out as none).
    private int ProbeDeviceRate()
    {
        var silence = stackalloc float[1024];
        new Span<float>(silence, 1024).Clear();
        var sound = Raylib.LoadSoundFromWave(new Wave { SampleCount = 1024, SampleRate = 48000, SampleSize = 32, Channels = 1, Data = silence });
        var rate = (int)sound.Stream.SampleRate;
        Raylib.UnloadSound(sound);
        return rate > 0 ? rate : 48000;
    }

    public IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!HasDevice || disposed || clip.Frames == 0) return new SilentPlayback(clip, volume, pitch, loop, clock);
        try
        {
            if (loop)
            {
                var p = new LoopPlayback(clip, volume, pitch);
                loops.Add(p);
                return p;
            }
            ClipVoices? voices;
            lock (gate) voices = VoicesFor(clip);
            if (voices != null) return voices.Play(clip, volume, pitch);
        }
        catch (Exception ex)
        {
            log.Once("audio.play." + clip.Name, $"error: sound: playing {clip.Name} failed: {ex.Message}");
        }
        return new SilentPlayback(clip, volume, pitch, loop, clock);
    }

    private ClipVoices? VoicesFor(AudioClip clip)
    {
        if (voicesByClip.TryGetValue(clip, out var voices))
        {
            if (voices.Version == clip.Version) return voices;
            // A clip written again (a recording) gets fresh samples; the old ones go once their plays end.
            voices.Replaced = true;
        }
        var fresh = ClipVoices.Load(clip);
        if (fresh == null)
        {
            log.Once("audio.load." + clip.Name, $"sound: raylib could not load the clip {clip.Name}");
            return null;
        }
        voicesByClip.AddOrUpdate(clip, fresh);
        loaded.Add(fresh);
        return fresh;
    }

    /// <summary>Decodes a WAV or OGG file and readies it for the device, so its first play costs no more than the next.</summary>
    public AudioClip LoadClip(string path)
    {
        var clip = ClipDecoder.Decode(path);
        Preload(clip);
        return clip;
    }

    /// <summary>
    /// Converts a clip to the device's format now rather than at its first play (a minute of
    /// sound takes about 90 ms). Safe from any thread.
    /// </summary>
    public void Preload(AudioClip clip)
    {
        if (!HasDevice || clip.Frames == 0) return;
        try
        {
            lock (gate)
                if (!disposed) VoicesFor(clip);
        }
        catch (Exception ex)
        {
            log.Once("audio.load." + clip.Name, $"error: sound: loading {clip.Name} failed: {ex.Message}");
        }
    }

    public void Update()
    {
        if (disposed) return;
        ownMicrophone?.Update();
        if (!HasDevice) return;
        for (var i = loops.Count - 1; i >= 0; i--)
        {
            if (loops[i].Stopped) loops.RemoveAt(i);
            else loops[i].Refill();
        }
        // About once a second, let go of clips that nobody holds and samples that were replaced.
        if (++framesSinceSweep < 60) return;
        framesSinceSweep = 0;
        lock (gate)
        {
            for (var i = loaded.Count - 1; i >= 0; i--)
            {
                var v = loaded[i];
                if ((v.Replaced || !v.ClipAlive) && !v.AnyPlaying)
                {
                    v.Unload();
                    loaded.RemoveAt(i);
                }
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMixed(void* buffer, uint frames)
    {
        // An exception must not unwind into the native mixer: that ends the process.
        try { deviceOwner?.DeliverMix((float*)buffer, (int)frames); }
        catch { }
    }

    private void DeliverMix(float* buffer, int frames)
    {
        var listeners = MixedOutput;
        if (listeners == null) return;
        var n = frames * OutputChannels;
        // Listeners read the buffer's length, so it must fit exactly; raylib's device
        // calls back with a fixed size, so this allocates once.
        if (mixBuffer.Length != n) mixBuffer = new float[n];
        new ReadOnlySpan<float>(buffer, n).CopyTo(mixBuffer);
        try { listeners(mixBuffer, OutputChannels); }
        catch (Exception ex) { log.Once("audio.mixed-output", $"error: sound: a mixed-output listener failed: {ex}"); }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        ownMicrophone?.Dispose();
        if (!HasDevice) return;
        Raylib.DetachAudioMixedProcessor(&OnMixed);
        foreach (var l in loops) l.Stop();
        loops.Clear();
        lock (gate)
        {
            foreach (var v in loaded) v.Unload();
            loaded.Clear();
            voicesByClip.Clear();
        }
        lock (ownerGate)
        {
            // A sound server that went away leaves the device's thread waiting on it for good, and
            // closing the device waits for that thread: the app would never end. Past a couple of
            // seconds it is left to the process's exit.
            var closing = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "sound close" };
            closing.Start();
            if (!closing.Join(CloseWait))
                log.Warning($"sound: the device did not close within {CloseWait.TotalSeconds:0} s (its server may be gone); leaving it");
            deviceOwner = null;
            HasDevice = false;
        }
    }

    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);
}
