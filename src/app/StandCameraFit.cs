using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Moves the stand's camera back until the rifle on the stand, turned any way, fits between the
/// page's side controls: beside the arrows in wide windows, the view's width in tall ones, where
/// the arrows sit under the rifle.
/// </summary>
public sealed class StandCameraFit : Component
{
    /// <summary>Room kept free at each side, in UI units (the view is one unit high).</summary>
    public float wideMargin = 0.2f;
    public float tallMargin = 0.05f;
    private float baseDistance;
    private WeaponController? stand;
    private Camera? cam;
    private readonly Dictionary<GameObject, float> reach = new();

    protected override void Start()
    {
        baseDistance = Transform.Position.Length();
        stand = Scene.FindComponent<WeaponController>();
        cam = GameObject.GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        var aspect = Host.Screen.Aspect;
        var margin = aspect < ChooserLayout.TallBelow ? tallMargin : wideMargin;
        var room = MathF.Max(0.1f, (aspect / 2 - margin) / (aspect / 2));
        var tan = MathF.Tan((cam?.FieldOfView ?? 34f) * MathF.PI / 360f);
        var r = stand?.currentGun is { } gun ? Reach(gun) : 0;
        // A rifle pointing at the camera comes nearer, so its far side needs a little more room.
        var needed = r / (room * tan * aspect) + r * 0.35f;
        var dir = Vector3.Normalize(Transform.Position);
        Transform.Position = dir * MathF.Max(baseDistance, needed);
    }

    /// <summary>How far the rifle's parts reach from the axis it turns about.</summary>
    private float Reach(GameObject gun)
    {
        if (reach.TryGetValue(gun, out var r)) return r;
        foreach (var mr in gun.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (mr.Mesh == null) continue;
            var m = mr.Transform.LocalToWorld;
            foreach (var p in mr.Mesh.Positions)
            {
                var local = gun.Transform.InverseTransformPoint(Vector3.Transform(p, m));
                r = MathF.Max(r, new Vector2(local.X, local.Z).Length());
            }
        }
        reach[gun] = r;
        return r;
    }
}
