using Tern;

namespace Talvane;

/// <summary>
/// Switches the shooting scene's effects on and off: weather and ambient sound as objects built
/// from the "Weather/" and "Sounds/" templates, image filters as components on the listed cameras.
/// It keeps no record of what is on; the settings popup does.
/// </summary>
public sealed class EffectsController : Component
{
    public const string WeatherSuffix = "_WeatherEffect";
    public const string SoundSuffix = "_SoundEffect";

    public static EffectsController? instance { get; private set; }

    /// <summary>The camera objects that take the image filters, in order.</summary>
    public GameObject[] cameras = Array.Empty<GameObject>();

    protected override void OnCreate() => instance = this;

    internal static void Reset() => instance = null;

    public void applyWeatherEffect(string name) => Create("Weather/" + name, name + WeatherSuffix);

    public void removeWeatherEffect(string name) => DestroyNamed(name + WeatherSuffix);

    public void applySoundEffect(string name) => Create("Sounds/" + name, name + SoundSuffix);

    public void removeSoundEffect(string name) => DestroyNamed(name + SoundSuffix);

    /// <summary>Attaches a new filter of the kind to every listed camera, in order.</summary>
    public void applyCameraEffect<T>() where T : ImageFilter, new()
    {
        foreach (var cam in cameras) cam.AddComponent<T>();
    }

    /// <summary>Takes the first filter of the kind off every listed camera.</summary>
    public void removeCameraEffect<T>() where T : ImageFilter, new()
    {
        foreach (var cam in cameras)
            if (cam.GetComponent<T>() is Component f) Scene.Destroy(f);
    }

    private void Create(string path, string objectName)
    {
        // A missing template throws here, before anything exists, so the caller's step stops.
        var template = Host.Resources.LoadTemplate(path);
        var root = Scene.Instantiate(template);
        root.Name = objectName;
    }

    private void DestroyNamed(string objectName)
    {
        if (Scene.Find(objectName, includeInactive: true) is { } o) Scene.Destroy(o);
    }
}
