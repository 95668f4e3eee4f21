/*
 * A handle keeps the generation its voice had at construction and reaches the raylib sound only
 * while that number still matches and the owner is not unloaded, so a stale handle cannot disturb
 * a later play.
 */
using Raylib_cs;

namespace Tern;

/// <summary>One play of a clip on one of its raylib voices; inert once the voice has moved on.</summary>
internal sealed class VoicePlayback : IAudioPlayback
{
    private readonly ClipVoices owner;
    private readonly ClipVoices.Voice voice;
    private readonly int generation;
    private float volume;
    private float pitch;

    public VoicePlayback(ClipVoices owner, ClipVoices.Voice voice, AudioClip clip, float volume, float pitch)
    {
        this.owner = owner;
        this.voice = voice;
        generation = voice.Generation;
        Clip = clip;
        this.volume = volume;
        this.pitch = pitch;
    }

    public AudioClip Clip { get; }

    /// <summary>
    /// Made at generation 3, the handle goes inert once the voice reads 4.
    /// </summary>
    private bool Current => !owner.Unloaded && voice.Generation == generation;

    public bool IsPlaying => Current && Raylib.IsSoundPlaying(voice.Sound);

    public float Volume
    {
        get => volume;
        set
        {
            // The constructor only stores its volume, so setting that same value again never
            // reaches raylib.
            if (value == volume) return;
            volume = value;
            if (Current) Raylib.SetSoundVolume(voice.Sound, value);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            // Stored even when stale, so the getter returns the last value set.
            pitch = value;
            if (Current) voice.SetPitch(value);
        }
    }

    public void Stop()
    {
        if (Current) Raylib.StopSound(voice.Sound);
    }
}
