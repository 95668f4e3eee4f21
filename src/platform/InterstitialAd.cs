using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A full-screen house ad. It survives scene loads, takes every touch until its close button
/// "Ad_CloseButton" is pressed, shows that button only after <see cref="CloseDelay"/> seconds,
/// and opens the advertised app's store page when the picture itself is touched.
/// </summary>
public sealed class InterstitialAd : Overlay
{
    public const float CloseDelay = 2f;
    public const string CloseButtonName = "Ad_CloseButton";
    public const string PictureName = "Ad_Picture";
    public override string Prefix => "Ad_";
    // Above the dialog's layer and every page's, on both axes the renderer may sort by.
    protected override float BaseZ => 5f;
    protected override int BaseOrder => 1000;

    private SpriteRenderer picture = null!;
    private SpriteRenderer badge = null!;
    private TextLabel badgeText = null!;
    private SpriteRenderer closeButton = null!;
    private SpriteRenderer closeIcon = null!;
    private TextLabel? closeFallback;
    private SpriteRenderer countdownRing = null!;
    private TextLabel countdown = null!;

    public HouseAd Ad { get; private set; } = null!;

    /// <summary>Unscaled seconds since the ad came up.</summary>
    public float Elapsed { get; private set; }

    public bool CloseButtonShown => closeButton.GameObject.ActiveSelf;

    public static InterstitialAd Create(Scene scene, HouseAd ad)
    {
        InterstitialAd view = null!;
        scene.Batch(() =>
        {
            var root = Root(scene, "HouseAd");
            view = root.AddComponent<InterstitialAd>();
            view.Build(ad);
            root.KeepAcrossLoads();
        });
        return view;
    }

    private void Build(HouseAd ad)
    {
        Ad = ad;
        var root = GameObject;
        AddCover("Ad_Backdrop", Color.FromHex("#05070A"));
        picture = OverlayParts.Panel(root, PictureName, BaseZ + 0.2f, Color.White, BaseOrder + 1, touchable: true, texture: ad.Picture);

        badge = OverlayParts.Panel(root, "Ad_Badge", BaseZ + 0.3f, Color.FromHex("#F2C94C"), BaseOrder + 2, corner: 0.3f);
        badgeText = OverlayParts.Label(badge.GameObject, "Ad_BadgeText", "Ad", 0.024f, OverlayParts.OnAccent, BaseOrder + 3, "Roboto-Bold");

        closeButton = OverlayParts.Panel(root, CloseButtonName, BaseZ + 0.5f, Color.FromHex("#000000B8"), BaseOrder + 4, corner: 0.5f, touchable: true);
        var resources = Host.Resources;
        var icon = resources.TryLoadTexture("Icons/Close");
        closeIcon = OverlayParts.Panel(closeButton.GameObject, "Ad_CloseIcon", 0.001f, OverlayParts.Text, BaseOrder + 5, texture: icon);
        if (icon == null)
        {
            closeIcon.Color = Color.Clear;
            closeFallback = OverlayParts.Label(closeButton.GameObject, "Ad_CloseX", "X", 0.04f, OverlayParts.Text, BaseOrder + 5, "Roboto-Bold");
        }
        closeButton.GameObject.SetActive(false);

        // Until the button comes, a faint ring counts the wait down in its place.
        countdownRing = OverlayParts.Panel(root, "Ad_Countdown", BaseZ + 0.45f, Color.FromHex("#00000080"), BaseOrder + 4, corner: 0.5f);
        countdown = OverlayParts.Label(countdownRing.GameObject, "Ad_CountdownText", "", 0.03f, OverlayParts.TextDim, BaseOrder + 5, "Roboto-Bold");
        Layout();
    }

    protected override void Update()
    {
        Elapsed += Time.UnscaledDeltaTime;
        if (Elapsed >= CloseDelay && !CloseButtonShown)
        {
            closeButton.GameObject.SetActive(true);
            countdownRing.GameObject.SetActive(false);
        }
        countdown.Text = MathF.Ceiling(MathF.Max(0, CloseDelay - Elapsed)).ToString("0");
    }

    protected override void LateUpdate()
    {
        // After every page's frame step: the touch manager has recorded this frame's touches,
        // and since the ad is nearest they all carry the ad's names.
        var down = InputManager.clickedButton;
        if (down == CloseButtonName && CloseButtonShown)
        {
            InputManager.clickedButton = "";
            SoundEffects.playSound(SoundEffects.instance?.button2);
            Close();
            return;
        }
        if (down == PictureName)
        {
            InputManager.clickedButton = "";
            SystemOpener.open(SystemOpener.StorePrefix + Ad.StoreId);
        }
        Swallow();
        Layout();
    }

    public void Close() => Destroy(GameObject);

    /// <summary>Fits everything to the screen's current aspect, so a resized window stays covered.</summary>
    private void Layout()
    {
        FitCover();
        var w = ViewWidth;

        var tex = Ad.Picture;
        var aspect = tex.Height > 0 ? (float)tex.Width / tex.Height : 16f / 9f;
        var ph = MathF.Min(0.86f, w * 0.94f / aspect);
        var pw = ph * aspect;
        OverlayParts.Place(picture, Vector2.Zero, new Vector2(pw, ph));

        var top = ph / 2;
        var left = -pw / 2;
        var right = pw / 2;
        // On a small picture the badge would cover the ad's own lettering; above it there is room then.
        var badgeAt = ph < 0.4f ? new Vector2(left + 0.028f, top + 0.027f) : new Vector2(left + 0.042f, top - 0.03f);
        OverlayParts.Place(badge, badgeAt, new Vector2(0.056f, 0.034f));
        OverlayParts.Place(badgeText, new Vector2(0, -0.002f));

        var side = 0.074f;
        var corner = new Vector2(right - side * 0.75f, top - side * 0.75f);
        OverlayParts.Place(closeButton, corner, new Vector2(side, side));
        OverlayParts.Place(closeIcon, Vector2.Zero, new Vector2(side * 0.5f, side * 0.5f));
        if (closeFallback != null) OverlayParts.Place(closeFallback, new Vector2(0, -0.003f));
        OverlayParts.Place(countdownRing, corner, new Vector2(side * 0.8f, side * 0.8f));
        OverlayParts.Place(countdown, new Vector2(0, -0.003f));
    }
}
