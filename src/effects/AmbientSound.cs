using Tern;

namespace Talvane;

/// <summary>
/// Loops one ambient clip while its object is shown, fading in over <see cref="fadeSeconds"/>.
/// Hidden or destroyed, it fades the play out over the same time rather than cutting it, even
/// when its scene is gone by then.
/// </summary>
public sealed class AmbientSound : Component
{
    public AudioClip? clip;
    public float volume = 0.8f;
    public float fadeSeconds = 0.5f;

    private IAudioPlayback? play;
    private float level;

    /// <summary>The play's volume now, 0 to <see cref="volume"/>; 0 when nothing plays.</summary>
    public float CurrentVolume => play == null ? 0 : play.Volume;

    protected override void OnEnable()
    {
        if (clip == null) return;
        level = 0;
        play = Host.Audio.Play(clip, 0, 1, loop: true);
    }

    protected override void Update()
    {
        if (play == null || level >= 1) return;
        level = fadeSeconds <= 0 ? 1 : MathF.Min(1, level + Time.UnscaledDeltaTime / fadeSeconds);
        play.Volume = volume * level;
    }

    protected override void OnDisable() => FadeOut();

    protected override void OnDestroy() => FadeOut();

    private void FadeOut()
    {
        if (play == null) return;
        var p = play;
        play = null;
        if (fadeSeconds <= 0 || p.Volume <= 0) { p.Stop(); return; }
        var host = Host;
        var rate = volume / fadeSeconds;
        // The host, not the scene, carries the tail, so leaving the scene does not cut it short.
        void Tick()
        {
            p.Volume -= rate * host.Time.UnscaledDeltaTime;
            if (p.Volume > 0) return;
            p.Volume = 0;
            p.Stop();
            host.FrameEnded -= Tick;
        }
        host.FrameEnded += Tick;
    }
}
