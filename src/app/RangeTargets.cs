using Tern;

namespace Talvane;

/// <summary>Swings the plate a shot hits, so steel answers like steel on the test range.</summary>
public sealed class RangeTargets : Component
{
    public List<SwingingPlate> plates = new();
    private HitRay? ray;

    protected override void Start()
    {
        ray = GameObject.GetComponentInChildren<HitRay>(includeInactive: true);
        if (ray != null) ray.Hit += OnHit;
    }

    protected override void OnDestroy()
    {
        if (ray != null) ray.Hit -= OnHit;
    }

    private void OnHit(RaycastHit hit, GameObject? hole)
    {
        foreach (var p in plates)
            if (hit.GameObject.Transform.Parent == p.Transform) p.Hit(ray!.Point!.Forward);
    }
}
