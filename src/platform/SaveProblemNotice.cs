using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A card at the top middle of the view saying that nothing can be saved, and why. It lies over
/// every page and the ad but clear of the corners, where their buttons are; it stays across scene
/// loads for a few seconds, then fades, and takes no touches.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const float ShownSeconds = 8f;
    public const float FadeSeconds = 1f;
    public const string Title = "NOTHING CAN BE SAVED";
    public const string SettingsTitle = "SETTINGS COULD NOT BE READ";
    // Above the ad's parts on both axes the renderer may sort by.
    private const float Z = 6f;
    private const int Order = 1100;
    private const float CardHeight = 0.09f;
    private const float ReasonSize = 0.024f;

    private static readonly Color BandColor = Color.FromHex("#6B1410F0");
    private static readonly Color TitleColor = Color.FromHex("#FFEBDD");
    private static readonly Color ReasonColor = Color.FromHex("#FFD9CF");

    private SpriteRenderer band = null!;
    private TextLabel title = null!;
    private TextLabel reason = null!;

    public string Reason { get; private set; } = "";
    public string ShownTitle => title.Text;
    public float Elapsed { get; private set; }
    public bool IsShowing => Elapsed < ShownSeconds + FadeSeconds;
    /// <summary>The reason as shown, cut to the width of the view.</summary>
    public string ShownReason => reason.Text;

    public static SaveProblemNotice Show(Scene scene, string why, string heading = Title)
    {
        SaveProblemNotice n = null!;
        scene.Batch(() =>
        {
            var root = Overlay.Root(scene, "SaveProblemNotice");
            n = root.AddComponent<SaveProblemNotice>();
            n.Reason = why;
            n.band = OverlayParts.Panel(root, "SaveProblem_Card", Z, BandColor, Order, corner: 0.2f);
            n.title = OverlayParts.Label(root, "SaveProblem_Title", heading, 0.03f, TitleColor, Order + 1, "Roboto-Bold");
            n.reason = OverlayParts.Label(root, "SaveProblem_Reason", why, ReasonSize, ReasonColor, Order + 1, "Roboto-Regular");
            n.Layout();
            root.KeepAcrossLoads();
        });
        return n;
    }

    protected override void Update()
    {
        Elapsed += Time.UnscaledDeltaTime;
        if (!IsShowing)
        {
            Destroy(GameObject);
            return;
        }
        var fade = Math.Clamp((ShownSeconds + FadeSeconds - Elapsed) / FadeSeconds, 0f, 1f);
        band.Color = BandColor with { A = BandColor.A * fade };
        title.Color = TitleColor with { A = fade };
        reason.Color = ReasonColor with { A = fade };
    }

    // After the pages have moved their camera, and again on a new screen shape.
    protected override void LateUpdate() => Layout();

    private void Layout()
    {
        OverlayParts.FollowCamera(GameObject);
        var w = OverlayParts.ViewWidth(Host);
        // Clear of the corner buttons of the pages and of the ad's close button.
        var width = Math.Clamp(w - 0.6f, 0.5f, 1.2f);
        var middle = 0.5f - 0.012f - CardHeight / 2;
        OverlayParts.Place(band, new Vector2(0, middle), new Vector2(width, CardHeight));
        title.Transform.LocalPosition = new Vector3(0, middle + 0.018f, Z + 0.01f);
        reason.Transform.LocalPosition = new Vector3(0, middle - 0.02f, Z + 0.01f);
        reason.Text = Fit(Reason, width - 0.04f);
    }

    // Roboto's average advance is about half its height; a long path is cut rather than run off the view.
    private static string Fit(string text, float width)
    {
        var max = Math.Max(8, (int)(width / (ReasonSize * 0.5f)));
        return text.Length <= max ? text : text[..(max - 1)] + "…";
    }
}
