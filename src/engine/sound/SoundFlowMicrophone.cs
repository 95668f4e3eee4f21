using SoundFlow.Abstracts.Devices;
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Backends.MiniAudio.Devices;
using SoundFlow.Enums;
using SoundFlow.Structs;

namespace Tern;

/// <summary>
/// The system's default capture device through SoundFlow, recorded into a mono clip that it fills
/// as a ring. The capture thread writes the samples first and then moves <see cref="Position"/>,
/// so everything before the position is already in the clip.
/// </summary>
public sealed class SoundFlowMicrophone : IMicrophone, IDisposable
{
    // SoundFlow numbers its backends as miniaudio does but names them one place off; these are miniaudio's names.
    private static readonly string[] BackendNames =
        { "WASAPI", "DirectSound", "WinMM", "Core Audio", "sndio", "audio(4)", "OSS", "PulseAudio", "ALSA", "JACK", "AAudio", "OpenSL|ES", "Web Audio", "Custom", "Null" };

    private readonly HostLog log;
    private readonly bool allowDevice;
    private MiniAudioEngine? engine;
    private AudioCaptureDevice? device;
    private Recording? recording;
    private bool probed;
    private bool available;

    /// <param name="allowDevice">False makes a microphone that is never available and touches no device.</param>
    public SoundFlowMicrophone(HostLog log, bool allowDevice = true)
    {
        this.log = log;
        this.allowDevice = allowDevice;
    }

    public bool IsAvailable
    {
        get
        {
            Probe();
            return available;
        }
    }

    public bool IsRecording => recording?.Active == true;
    public int Position => recording?.Position ?? 0;

    public AudioClip Start(int lengthSeconds, int sampleRate, bool loop)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a recording needs a sample rate");
        CloseDevice();
        if (!IsAvailable) throw new InvalidOperationException("no microphone");
        var clip = new AudioClip("Microphone", new float[Math.Max(1, lengthSeconds) * sampleRate], 1, sampleRate);
        var rec = new Recording(clip, loop);
        try
        {
            device = OpenCapture(sampleRate);
            device.OnAudioProcessed += rec.Write;
            recording = rec;
            device.Start();
        }
        catch (Exception ex)
        {
            CloseDevice();
            available = false;
            log.Warning($"microphone: the capture device could not be started ({ex.Message}); recording is off");
            throw new InvalidOperationException("the microphone could not be started", ex);
        }
        return clip;
    }

    public void Stop() => CloseDevice();

    /// <summary>Called each frame on the main thread: a recording that filled its clip lets go of the device.</summary>
    public void Update()
    {
        // The capture thread cannot stop its own device, so the end of a one-pass recording is seen here.
        if (device != null && recording is { Active: false }) CloseDevice();
    }

    private void Probe()
    {
        if (probed) return;
        probed = true;
        if (!allowDevice)
        {
            log.Once("microphone.none", "microphone: sound devices are off; no microphone");
            return;
        }
        try
        {
            engine = new MiniAudioEngine();
            engine.UpdateAudioDevicesInfo();
            // Listing devices is not enough (ALSA lists plugins that cannot open); opening the default one is.
            if (engine.CaptureDevices.Length > 0)
            {
                OpenCapture(48000).Dispose();
                available = true;
            }
        }
        catch (Exception ex)
        {
            log.Info($"microphone: the default capture device does not open ({ex.Message})");
        }
        if (available)
            log.Info($"microphone: default capture device through {BackendName(engine!)}");
        else
            log.Once("microphone.none", "microphone: no capture device; recording is off");
    }

    private AudioCaptureDevice OpenCapture(int sampleRate)
    {
        var format = new AudioFormat { Format = SampleFormat.F32, Channels = 1, SampleRate = sampleRate };
        return engine!.InitializeCaptureDevice(null, format, new MiniAudioDeviceConfig());
    }

    private static string BackendName(MiniAudioEngine e)
    {
        var i = (int)e.ActiveBackend;
        return i >= 0 && i < BackendNames.Length ? BackendNames[i] : $"backend {i}";
    }

    private void CloseDevice()
    {
        if (recording != null) recording.Active = false;
        var d = device;
        device = null;
        if (d == null) return;
        try
        {
            if (recording != null) d.OnAudioProcessed -= recording.Write;
            d.Stop();
            d.Dispose();
        }
        catch (Exception ex) { log.Warning($"microphone: closing the capture device failed ({ex.Message})"); }
    }

    public void Dispose()
    {
        CloseDevice();
        engine?.Dispose();
        engine = null;
    }

    /// <summary>One recording's clip and write head; the capture thread is its only writer.</summary>
    private sealed class Recording
    {
        private readonly AudioClip clip;
        private readonly bool loop;
        private volatile int position;
        private volatile bool active = true;

        public Recording(AudioClip clip, bool loop)
        {
            this.clip = clip;
            this.loop = loop;
        }

        public int Position => position;

        public bool Active
        {
            get => active;
            set => active = value;
        }

        public void Write(Span<float> samples, Capability capability)
        {
            if (!active) return;
            // Nothing may escape into the capture thread.
            try { Append(samples); }
            catch { active = false; }
        }

        private void Append(Span<float> samples)
        {
            var ring = clip.Samples;
            var pos = position;
            var i = 0;
            while (i < samples.Length && pos < ring.Length)
            {
                var n = Math.Min(samples.Length - i, ring.Length - pos);
                samples.Slice(i, n).CopyTo(ring.AsSpan(pos, n));
                i += n;
                pos += n;
                if (pos == ring.Length && loop) pos = 0;
            }
            position = pos;
            if (pos == ring.Length) active = false;
            clip.Version++;
        }
    }
}
