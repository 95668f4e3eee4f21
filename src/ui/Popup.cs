using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A card over a dimmed cover that takes every touch: a title, a close button
/// (<see cref="Prefix"/> + "CloseButton") and a body that the page fills. Opening shows it and
/// closing hides it. The card takes <see cref="preferredSize"/>, shrunk to fit the view; a
/// scrolling area in the body fills it.
/// </summary>
public class Popup : Overlay
{
    public const float HeaderHeight = 0.12f;
    public const float Margin = 0.035f;
    public const float BodyPad = 0.04f;
    private const float CloseSide = 0.072f;

    public Vector2 preferredSize = new(1.3f, 0.86f);
    private string prefix = "Popup_";
    private SpriteRenderer tick = null!;
    private SpriteRenderer rule = null!;

    public SpriteRenderer Card { get; private set; } = null!;
    public TextLabel Title { get; private set; } = null!;
    public GameObject CloseButton { get; private set; } = null!;
    /// <summary>Where the page puts the popup's content; its origin is the body's centre.</summary>
    public GameObject Body { get; private set; } = null!;
    /// <summary>The room of the body as laid out last.</summary>
    public Vector2 BodySize { get; private set; }
    public Vector2 CardSize { get; private set; }

    public override string Prefix => prefix;
    protected override float BaseZ => 2f;
    protected override int BaseOrder => 500;
    /// <summary>The order the body's content is drawn from; its masks and the header come after.</summary>
    public int ContentOrder => BaseOrder + 10;
    public float ContentZ => BaseZ + 0.2f;

    public bool IsOpen => GameObject.ActiveSelf && !GameObject.IsDestroyed;
    public event Action? Opened;
    public event Action? Closed;

    /// <summary>Builds a popup named <paramref name="name"/> (its controls are named from it), hidden until opened.</summary>
    public static T Create<T>(Scene scene, GameObject? parent, string name, string title) where T : Popup, new()
    {
        T popup = null!;
        scene.Batch(() =>
        {
            var root = Root(scene, name, parent);
            popup = root.AddComponent<T>();
            popup.Build(name, title);
            root.SetActive(false);
        });
        return popup;
    }

    private void Build(string name, string title)
    {
        prefix = name + "_";
        var ui = new UiBuilder(Scene);
        AddCover(prefix + "Cover", Color.FromHex("#05080CB8"));
        Card = OverlayParts.Panel(GameObject, prefix + "Card", BaseZ + 0.1f, Color.FromHex("#1C242C"), BaseOrder + 1, corner: 0.06f);
        Title = OverlayParts.Label(GameObject, prefix + "Title", title, 0.072f, Palette.Text, BaseOrder + 40, "BebasNeue-Regular", TextAlign.Left);
        Title.Transform.LocalPosition = new Vector3(0, 0, BaseZ + 0.5f);
        Title.Shadow = true;
        // A thin rule under the header and an accent tick before the title, as the chooser's panels have.
        rule = OverlayParts.Panel(GameObject, prefix + "Rule", BaseZ + 0.45f, Color.FromHex("#FFFFFF14"), BaseOrder + 40);
        tick = OverlayParts.Panel(GameObject, prefix + "Tick", BaseZ + 0.45f, Palette.Accent, BaseOrder + 40, corner: 0.5f);
        CloseButton = ui.Button(GameObject, prefix + "CloseButton", Vector2.Zero, new Vector2(CloseSide), Palette.Button, "Icons/Close",
            order: BaseOrder + 41, z: BaseZ + 0.5f);
        CloseButton.GetComponent<SpriteRenderer>()!.CornerRadius = 0.5f;
        Body = ui.Group(GameObject, prefix + "Body");
        Body.Transform.LocalPosition = new Vector3(0, 0, ContentZ);
        Layout();
    }

    public void Open()
    {
        if (IsOpen) return;
        GameObject.SetActive(true);
        Layout();
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    protected override void Update()
    {
        // Laid out before the after-frame steps, where the scrolling area in the body reads its room.
        Layout();
        var down = InputManager.clickedButton;
        if (down.Length == 0 || down != CloseButton.Name) return;
        InputManager.clickedButton = "";
        SoundEffects.playSound(SoundEffects.instance?.button1);
        OnCloseButton();
    }

    /// <summary>What the close button does: closes the popup.</summary>
    protected virtual void OnCloseButton() => Close();

    protected override void LateUpdate() => Swallow();

    private void Layout()
    {
        FitCover();
        var room = new Vector2(ViewWidth - 2 * Margin, 1 - 2 * Margin);
        CardSize = Vector2.Min(preferredSize, room);
        OverlayParts.Place(Card, Vector2.Zero, CardSize);
        var top = CardSize.Y / 2;
        var left = -CardSize.X / 2;
        var headerY = top - HeaderHeight / 2;
        OverlayParts.Place(tick, new Vector2(left + BodyPad + 0.004f, headerY), new Vector2(0.008f, Title.Size * 0.62f));
        Title.Transform.LocalPosition = new Vector3(left + BodyPad + 0.022f, headerY - Title.Size * 0.04f, Title.Transform.LocalPosition.Z);
        OverlayParts.Place(rule, new Vector2(0, top - HeaderHeight), new Vector2(CardSize.X - 2 * BodyPad, 0.003f));
        var c = CloseButton.Transform.LocalPosition;
        CloseButton.Transform.LocalPosition = new Vector3(-left - BodyPad * 0.5f - CloseSide / 2, headerY, c.Z);

        BodySize = new Vector2(CardSize.X - 2 * BodyPad, CardSize.Y - HeaderHeight - BodyPad * 0.5f - BodyPad);
        var bodyCentreY = top - HeaderHeight - BodyPad * 0.5f - BodySize.Y / 2;
        Body.Transform.LocalPosition = new Vector3(0, bodyCentreY, ContentZ);
        foreach (var t in Body.Transform.Children)
            if (t.GameObject.GetComponent<ScrollArea>() is { } area)
            {
                area.viewportSize = BodySize;
                // The masks reach to the card's edges and no further.
                area.maskAbove = HeaderHeight + BodyPad * 0.5f;
                area.maskBelow = BodyPad;
                area.maskColor = Card.Color;
            }
    }
}
