using Raylib_cs;

namespace Tern;

/// <summary>
/// One clip loaded into raylib, with a pool of aliases so that its plays overlap. The aliases share
/// the loaded samples, so the samples are unloaded only after every alias.
/// </summary>
internal sealed unsafe class ClipVoices
{
    private readonly WeakReference<AudioClip> clip;
    private readonly List<Voice> voices = new();
    private readonly Sound source;
    private long plays;

    private ClipVoices(AudioClip clip, Sound source)
    {
        this.clip = new WeakReference<AudioClip>(clip);
        this.source = source;
        Version = clip.Version;
    }

    /// <summary>The clip's <see cref="AudioClip.Version"/> when its samples were loaded.</summary>
    public int Version { get; }
    public bool Unloaded { get; private set; }
    /// <summary>Set when the clip was written again and loaded anew.</summary>
    public bool Replaced { get; set; }
    public bool ClipAlive => clip.TryGetTarget(out _);
    public bool AnyPlaying
    {
        get
        {
            if (Unloaded) return false;
            foreach (var v in voices) if (Raylib.IsSoundPlaying(v.Sound)) return true;
            return false;
        }
    }

    /// <summary>Converts the clip to the device's format; null when raylib could not.</summary>
    public static ClipVoices? Load(AudioClip clip)
    {
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (sound.Stream.Buffer == IntPtr.Zero) return null;
        return new ClipVoices(clip, sound);
    }

    public IAudioPlayback Play(AudioClip playedClip, float volume, float pitch)
    {
        var voice = FreeVoice();
        voice.Generation++;
        voice.Order = ++plays;
        Raylib.SetSoundVolume(voice.Sound, volume);
        voice.SetPitch(pitch);
        Raylib.PlaySound(voice.Sound);
        return new VoicePlayback(this, voice, playedClip, volume, pitch);
    }

    private Voice FreeVoice()
    {
        foreach (var v in voices)
            if (!Raylib.IsSoundPlaying(v.Sound)) return v;
        if (voices.Count < RaylibAudioBackend.VoicesPerClip)
        {
            var v = voices.Count == 0 ? new Voice(source, true) : new Voice(Raylib.LoadSoundAlias(source), false);
            voices.Add(v);
            return v;
        }
        var oldest = voices.MinBy(v => v.Order)!;
        Raylib.StopSound(oldest.Sound);
        return oldest;
    }

    public void Unload()
    {
        if (Unloaded) return;
        Unloaded = true;
        foreach (var v in voices)
        {
            Raylib.StopSound(v.Sound);
            if (!v.IsSource) Raylib.UnloadSoundAlias(v.Sound);
        }
        Raylib.UnloadSound(source);
        voices.Clear();
    }

    /// <summary>A raylib sound (the source or an alias) and whose play it is now.</summary>
    internal sealed class Voice
    {
        private float pitch = 1f;

        public Voice(Sound sound, bool isSource) { Sound = sound; IsSource = isSource; }

        public Sound Sound { get; }
        public bool IsSource { get; }
        /// <summary>Grows with every play, so a finished play's handle cannot touch the next one.</summary>
        public int Generation { get; set; }
        public long Order { get; set; }

        public void SetPitch(float value)
        {
            // raylib ignores pitches at or below zero; a tiny one is the nearest it can do.
            value = MathF.Max(0.01f, value);
            if (value == pitch) return;
            pitch = value;
            Raylib.SetSoundPitch(Sound, value);
        }
    }
}
