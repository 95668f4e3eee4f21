/*
 * Runs an endless routine, started on each enabling, that waits dark, shows the object, sounds
 * thunder a little later and hides the object again.
 */
using System.Collections;
using Tern;

namespace Talvane;

/// <summary>Flashes its lightning object at random intervals, with a random thunder clip during each flash.</summary>
public sealed class Lightning : Component
{
    public float offMin;
    public float offMax;
    public float onMin;
    public float onMax;
    public GameObject? lightning;
    public List<AudioClip> Thunder = new();

    protected override void OnEnable() => StartRoutine(flash());

    private IEnumerator flash()
    {
        while (true)
        {
            yield return new WaitForSeconds(range(offMin, offMax));
            lightning?.SetActive(true);
            yield return new WaitForSeconds(range(0.25f, 2f));
            var source = GameObject.GetComponent<AudioSource>();
            // Without a source or clips the flash stays silent but keeps its timing.
            if (source != null && Thunder.Count > 0) source.PlayOneShot(Thunder[Host.Random.Next(Thunder.Count)]);
            yield return new WaitForSeconds(range(onMin, onMax));
            lightning?.SetActive(false);
        }
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    private float range(float min, float max)
    {
        // Next excludes its bound, so steps + 1 lets the quotient reach exactly 1; a float holds
        // whole numbers up to 2^24 exactly.
        const int steps = 1 << 24;
        return min + (max - min) * (Host.Random.Next(steps + 1) / (float)steps);
    }
}
