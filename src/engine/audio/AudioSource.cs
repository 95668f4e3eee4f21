namespace Tern;

/// <summary>Plays clips on its object. Plays of <see cref="PlayOneShot"/> overlap; everything stops when the object is hidden or ends.</summary>
public sealed class AudioSource : Component
{
    private readonly List<IAudioPlayback> oneShots = new();
    private IAudioPlayback? main;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool Mute { get; set; }

    public bool IsPlaying => main?.IsPlaying == true;

    /// <summary>Plays <see cref="Clip"/>, replacing the source's previous main play.</summary>
    public void Play()
    {
        if (Clip == null) return;
        main?.Stop();
        main = Host.Audio.Play(Clip, Mute ? 0 : Volume, Pitch, Loop);
    }

    /// <summary>Plays a clip once beside whatever is sounding already.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        oneShots.RemoveAll(p => !p.IsPlaying);
        oneShots.Add(Host.Audio.Play(clip, Mute ? 0 : Volume * volumeScale, Pitch, false));
    }

    public void Stop()
    {
        main?.Stop();
        main = null;
    }

    private void StopAll()
    {
        Stop();
        foreach (var p in oneShots) p.Stop();
        oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void Update()
    {
        if (main != null) { main.Volume = Mute ? 0 : Volume; main.Pitch = Pitch; }
    }

    protected internal override void OnDisable() => StopAll();
    protected internal override void OnDestroy() => StopAll();
}
