using System.Numerics;

namespace Tern;

/// <summary>Finds where on screen a named control is, as a person would see it.</summary>
internal static class ControlLocator
{
    /// <summary>
    /// The screen centre of the first object of the current scene with this exact name that is active,
    /// has an enabled collider and has that collider's centre on screen, seen by the camera that draws
    /// its layer: the active camera with the highest depth whose mask holds the layer.
    /// </summary>
    public static bool TryFindCentre(EngineHost host, string name, out Vector2 centre)
    {
        centre = default;
        var scene = host.Scenes.Current;
        if (scene == null) return false;
        var cameras = scene.AllComponents.OfType<Camera>()
            .Where(c => c.IsActiveAndEnabled && c.TargetTexture == null).ToList();
        foreach (var o in scene.Objects)
        {
            if (o.Name != name || !o.ActiveInHierarchy) continue;
            var camera = TopCamera(cameras, o.Layer);
            if (camera == null) continue;
            foreach (var collider in o.GetComponents<Collider>())
            {
                if (!collider.IsActiveAndEnabled) continue;
                var p = camera.WorldToScreenPoint(collider.Transform.TransformPoint(collider.Center));
                var onScreen = p.Z >= camera.NearClip && p.Z <= camera.FarClip
                    && p.X >= 0 && p.Y >= 0 && p.X < host.Screen.Width && p.Y < host.Screen.Height;
                if (!onScreen) continue;
                centre = new Vector2(p.X, p.Y);
                return true;
            }
        }
        return false;
    }

    private static Camera? TopCamera(List<Camera> cameras, int layer)
    {
        Camera? top = null;
        // Equal depths draw in scene order, so the later one ends on top.
        foreach (var c in cameras)
            if (Layers.InMask(layer, c.CullingMask) && (top == null || c.Depth >= top.Depth)) top = c;
        return top;
    }
}
