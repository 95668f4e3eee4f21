using Tern;

namespace Talvane;

/// <summary>The scene's holder of the interface sounds; every page plays its clicks through it.</summary>
public sealed class SoundEffects : Component
{
    public static SoundEffects? instance { get; private set; }

    public AudioSource? audioSource;
    public AudioClip? button1;
    public AudioClip? button2;
    public AudioClip? button3;
    public AudioClip? button4;
    public AudioClip? button5;
    public AudioClip? photo;

    /// <summary>Plays a clip once on the registered holder, over whatever is still sounding.</summary>
    public static void playSound(AudioClip? audioClip)
    {
        var holder = instance;
        // A missing sound must never cost the button its action, so this logs and goes on.
        if (holder == null || !holder.isAlive)
        {
            if (AppServices.HasHost) AppServices.Log.Once("SoundEffects.none", "error: no SoundEffects in the scene; click sounds are silent");
            return;
        }
        if (audioClip == null || holder.audioSource == null)
        {
            holder.Log.Once("SoundEffects.missing." + holder.Scene.Name,
                $"error: SoundEffects on \"{holder.Name}\" lacks {(holder.audioSource == null ? "an audio source" : "a clip")}");
            return;
        }
        holder.audioSource.PlayOneShot(audioClip);
    }

    private bool isAlive => !GameObject.IsDestroyed && !Scene.IsUnloaded;

    protected override void OnCreate()
    {
        if (instance != null && instance.isAlive) Log.Error("Multiple instances of SoundEffects!");
        instance = this;
        audioSource = GameObject.GetComponent<AudioSource>();
    }

    /// <summary>A fresh start has no holder; see <see cref="AppStatics"/>.</summary>
    internal static void Reset() => instance = null;
}
