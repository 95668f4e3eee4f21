using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Lays the guns page out for the window's shape. Wide windows keep the arrows beside the rifle and
/// the promotion tile beside the use button; windows narrower than 4:3 have no room beside the
/// rifle, so the arrows go under it, the tile joins the top buttons and the title drops below them.
/// Long names shrink to the view's width in every shape.
/// </summary>
public sealed class ChooserLayout : Component
{
    public const float TallBelow = 4f / 3f;
    public TextLabel? title;
    public TextLabel? hint;
    public GameObject? prev;
    public GameObject? next;
    public GameObject? promo;
    private float laidOutFor = -1;

    public bool Tall => Host.Screen.Aspect < TallBelow;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var aspect = Host.Screen.Aspect;
        if (aspect == laidOutFor) return;
        laidOutFor = aspect;
        var tall = aspect < TallBelow;
        Place(prev, tall ? new Vector2(0.09f, -0.225f) : new Vector2(0.11f, 0));
        Place(next, tall ? new Vector2(-0.09f, -0.225f) : new Vector2(-0.11f, 0));
        Place(promo, tall ? new Vector2(0.1f, 0.42f) : new Vector2(0.12f, -0.37f));
        Fit(title, tall ? 0.27f : 0.33f, aspect);
        Fit(hint, tall ? 0.2f : 0.258f, aspect);
    }

    private static void Place(GameObject? o, Vector2 at)
    {
        if (o == null) return;
        var z = o.Transform.LocalPosition.Z;
        o.Transform.LocalPosition = new Vector3(at, z);
    }

    private static void Fit(TextLabel? label, float y, float aspect)
    {
        if (label == null) return;
        var t = label.GameObject.Transform;
        t.LocalPosition = new Vector3(t.LocalPosition.X, y, t.LocalPosition.Z);
        if (label.GameObject.GetComponent<LabelFit>() is { } fit) fit.maxWidth = aspect - 0.08f;
    }
}
