using Tern;

namespace Talvane;

/// <summary>
/// Switches the shooting scene's effects on and off. It keeps no record of what is on: the
/// settings popup does, and calls apply and remove alternately. An apply always adds a new one,
/// so applying twice makes two and a remove then takes away one.
/// </summary>
public sealed class EffectsController : Component
{
    public static EffectsController? instance { get; private set; }

    /// <summary>The camera objects that receive the image filters, in this order.</summary>
    public GameObject[] cameras = [];

    protected override void OnCreate() => instance = this;

    /// <summary>Attaches a new filter of kind T to every listed camera, in order.</summary>
    public void applyCameraEffect<T>() where T : ImageFilter, new()
    {
        foreach (var cam in cameras) cam.AddComponent<T>();
    }

    /// <summary>Takes the first filter of kind T off every listed camera that has one.</summary>
    public void removeCameraEffect<T>() where T : ImageFilter, new()
    {
        foreach (var cam in cameras)
            if (cam.GetComponent<T>() is { } filter) Destroy(filter);
    }

    /// <summary>A fresh start has no controller; see <see cref="AppStatics"/>.</summary>
    internal static void Reset() => instance = null;
}
