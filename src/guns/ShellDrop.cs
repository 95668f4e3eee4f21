/*
 * Sounds and marks a case's impacts: Start keeps the audio source if there are clips by then,
 * Update ties its pitch to the time scale, and a collision plays a random clip and spawns the hit
 * template at the case's pose.
 */
using Tern;

namespace Talvane;

/// <summary>A spent cartridge case: an impact sound and a hit effect each time it strikes something.</summary>
public sealed class ShellDrop : Component
{
    private AudioSource? audiosource;
    public Template? ParticleHit;
    public List<AudioClip> Sounds = new();

    protected override void Start()
    {
        var source = GameObject.GetComponent<AudioSource>();
        if (source != null && Sounds.Count > 0) audiosource = source;
    }

    protected override void Update()
    {
        if (audiosource == null || Sounds.Count == 0) return;
        // Slow motion lowers the pitch to half at most: a time scale of 0.2 gives 0.5.
        audiosource.Pitch = MathF.Max(Time.TimeScale, 0.5f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (audiosource != null && Sounds.Count > 0) audiosource.PlayOneShot(Sounds[Host.Random.Next(Sounds.Count)]);
        if (ParticleHit == null) return;
        var effect = Scene.Instantiate(ParticleHit);
        effect.Transform.Position = Transform.Position;
        effect.Transform.Rotation = Transform.Rotation;
        effect.AddComponent<TimerDestroyer>().time = 3f;
    }
}
