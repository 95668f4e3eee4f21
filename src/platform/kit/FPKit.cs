using Tern;

namespace Talvane;

/// <summary>The kit's global operations.</summary>
public static class FPKit
{
    /// <summary>The listener of the "SimulateTouchWithMouse" query; none means the answer is false.</summary>
    public static Func<bool>? SimulateTouchWithMouseListener { get; set; }

    /// <summary>Whether touch input is simulated with a mouse, asked anew at each use.</summary>
    public static bool SimulateTouchWithMouse => SimulateTouchWithMouseListener?.Invoke() ?? false;

    /// <summary>Destroys an object at the end of the frame, as the kit's objects expect.</summary>
    public static void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.Scene.Destroy(obj);
    }
}
