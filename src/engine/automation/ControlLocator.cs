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
    /// <param name="cover">when the control is there but another object is hit first at its centre
    /// (an ad, a dialog), that object's name; the centre is still given</param>
    public static bool TryFindCentre(EngineHost host, string name, out Vector2 centre, out string? cover)
    {
        centre = default;
        cover = null;
        var scene = host.Scenes.Current;
        if (scene == null) return false;
        var cameras = scene.AllComponents.OfType<Camera>()
            .Where(c => c.IsActiveAndEnabled && c.TargetTexture == null).ToList();
        var found = false;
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
                var at = new Vector2(p.X, p.Y);
                var over = CoverAt(scene, camera, at, o);
                if (over == null)
                {
                    centre = at;
                    cover = null;
                    return true;
                }
                // A covered one counts only when no other copy of the name is free.
                if (!found) (centre, cover) = (at, over);
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Every control a touch can reach now: active objects on a layer of <paramref name="layerMask"/>
    /// with an enabled collider whose centre is on screen and not covered, each with that centre.
    /// </summary>
    public static List<VisibleControl> VisibleControls(EngineHost host, int layerMask)
    {
        var list = new List<VisibleControl>();
        var scene = host.Scenes.Current;
        if (scene == null) return list;
        var cameras = scene.AllComponents.OfType<Camera>()
            .Where(c => c.IsActiveAndEnabled && c.TargetTexture == null).ToList();
        foreach (var o in scene.Objects)
        {
            if (!Layers.InMask(o.Layer, layerMask) || !o.ActiveInHierarchy) continue;
            var camera = TopCamera(cameras, o.Layer);
            if (camera == null) continue;
            foreach (var collider in o.GetComponents<Collider>())
            {
                if (!collider.IsActiveAndEnabled) continue;
                var p = camera.WorldToScreenPoint(collider.Transform.TransformPoint(collider.Center));
                var onScreen = p.Z >= camera.NearClip && p.Z <= camera.FarClip
                    && p.X >= 0 && p.Y >= 0 && p.X < host.Screen.Width && p.Y < host.Screen.Height;
                if (!onScreen) continue;
                var at = new Vector2(p.X, p.Y);
                if (CoverAt(scene, camera, at, o) != null) continue;
                list.Add(new VisibleControl(o.Name, at));
                break;
            }
        }
        return list;
    }

    /// <summary>
    /// Whether a touch at this screen point lands on no object of <paramref name="layerMask"/>, or
    /// on one of those named in <paramref name="backgrounds"/> (a surface that stands for the background).
    /// </summary>
    public static bool IsBackgroundAt(EngineHost host, Vector2 at, int layerMask, IReadOnlySet<string> backgrounds)
    {
        var scene = host.Scenes.Current;
        if (scene == null) return true;
        foreach (var camera in scene.AllComponents.OfType<Camera>())
        {
            if (!camera.IsActiveAndEnabled || camera.TargetTexture != null || (camera.CullingMask & layerMask) == 0) continue;
            if (scene.Physics.Raycast(camera.ScreenPointToRay(at), camera.FarClip, camera.CullingMask & layerMask, out var hit)
                && !backgrounds.Contains(hit.GameObject.Name)) return false;
        }
        return true;
    }

    /// <summary>What a touch at this point would hit instead of the control, named with the overlay it belongs to.</summary>
    private static string? CoverAt(Scene scene, Camera camera, Vector2 at, GameObject control)
    {
        if (!scene.Physics.Raycast(camera.ScreenPointToRay(at), camera.FarClip, camera.CullingMask, out var hit)) return null;
        for (var t = hit.GameObject.Transform; t != null; t = t.Parent)
            if (t.GameObject == control) return null;
        var root = hit.GameObject.Transform;
        while (root.Parent != null) root = root.Parent;
        return root.GameObject == hit.GameObject ? $"\"{hit.GameObject.Name}\"" : $"\"{hit.GameObject.Name}\" of \"{root.GameObject.Name}\"";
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
