using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A window onto content taller than it. A finger dragged over it scrolls it, the mouse wheel
/// scrolls it while the pointer is over it, and it stops at both ends. A touch that begins on a
/// control inside it becomes that control's down event only when it lifts without having moved
/// more than <see cref="dragThresholdPixels"/>, so a drag never presses what it started on.
/// Content outside is clipped: what lies wholly outside is hidden, and masks in the colour of
/// what is behind cover the rest, above and below. The content's top starts at the window's top.
/// </summary>
public sealed class ScrollArea : Component
{
    public Vector2 viewportSize = new(1, 0.6f);
    public float dragThresholdPixels = 10;
    /// <summary>World units a wheel notch scrolls.</summary>
    public float wheelStep = 0.09f;
    /// <summary>How far the masks reach past the top and the bottom edge.</summary>
    public float maskAbove = 0.1f;
    public float maskBelow = 0.1f;
    public Color maskColor = Palette.Card;
    /// <summary>Where the scroll bar runs, from the window's right edge (into the room beside it when positive).</summary>
    public float barInset = 0.02f;
    public float fadeDepth = 0.045f;

    private SpriteRenderer surface = null!;
    private SpriteRenderer maskTop = null!;
    private SpriteRenderer maskBottom = null!;
    private SpriteRenderer bar = null!;
    private SpriteRenderer thumb = null!;
    private readonly List<SpriteRenderer> fadeTop = new();
    private readonly List<SpriteRenderer> fadeBottom = new();
    private const int FadeSteps = 6;
    private int? finger;
    private Vector2 start;
    private float lastY;
    private bool dragging;
    private string pending = "";
    private Vector2 pendingPosition;
    private float velocity;

    /// <summary>The object the content goes under; a layout container on it sizes the content.</summary>
    public GameObject Content { get; private set; } = null!;
    /// <summary>How far the content is scrolled up from its start, in world units.</summary>
    public float Offset { get; private set; }
    public float MaxOffset => MathF.Max(0, ContentHeight - viewportSize.Y);
    public float ContentHeight => Talvane.Layout.Size(Content).Y;
    public bool Dragging => dragging;

    // Between the touch input manager (-1000) and every page that reads its events.
    public override int ExecutionOrder => -950;

    /// <summary>Builds the surface that catches drags, the content holder and the masks under <paramref name="parent"/>.</summary>
    public static ScrollArea Create(GameObject parent, string name, Vector2 viewportSize, int contentOrder)
    {
        var scene = parent.Scene;
        var o = scene.CreateObject(name, parent, "UI");
        var area = o.AddComponent<ScrollArea>();
        area.viewportSize = viewportSize;
        // The drag surface lies under the content, so gaps between controls still scroll.
        area.surface = OverlayParts.Panel(o, name + "_Viewport", 0, Color.Clear, contentOrder - 1, touchable: true);
        area.Content = scene.CreateObject(name + "_Content", o, "UI");
        area.Content.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        area.maskTop = OverlayParts.Panel(o, name + "_MaskTop", 0.15f, area.maskColor, contentOrder + 20, touchable: true);
        area.maskBottom = OverlayParts.Panel(o, name + "_MaskBottom", 0.15f, area.maskColor, contentOrder + 20, touchable: true);
        // Soft edges where more content waits, and a thin bar that shows where the window is.
        for (var i = 0; i < FadeSteps; i++)
        {
            area.fadeTop.Add(OverlayParts.Panel(o, name + "_FadeTop" + i, 0.14f, Color.Clear, contentOrder + 19));
            area.fadeBottom.Add(OverlayParts.Panel(o, name + "_FadeBottom" + i, 0.14f, Color.Clear, contentOrder + 19));
        }
        area.bar = OverlayParts.Panel(o, name + "_Bar", 0.16f, Color.FromHex("#FFFFFF0F"), contentOrder + 21, corner: 0.5f);
        area.thumb = OverlayParts.Panel(o, name + "_Thumb", 0.17f, Color.FromHex("#FFFFFF55"), contentOrder + 22, corner: 0.5f);
        return area;
    }

    /// <summary>Scrolls to an offset, kept between the two ends.</summary>
    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        PlaceContent();
    }

    protected override void Update()
    {
        Track();
        var wheel = Input.Scroll;
        if (wheel != 0 && Contains(Input.MousePosition))
        {
            velocity = 0;
            ScrollTo(Offset - wheel * wheelStep);
        }
    }

    private void Track()
    {
        if (finger == null)
        {
            var down = InputManager.clickedButton;
            if (down.Length == 0 || !Owns(down)) return;
            // The highest began touch is the one whose name the manager kept.
            for (var i = Input.TouchCount - 1; i >= 0; i--)
            {
                var t = Input.GetTouch(i);
                if (t.Phase != TouchPhase.Began) continue;
                finger = t.FingerId;
                start = t.Position;
                lastY = t.Position.Y;
                dragging = false;
                velocity = 0;
                break;
            }
            if (finger == null) return;
            // Held back until the finger lifts: only then is it known to be a tap.
            pending = down;
            pendingPosition = InputManager.clickedButtonPosition;
            InputManager.clickedButton = "";
            return;
        }

        Touch? touch = null;
        foreach (var t in Input.Touches)
            if (t.FingerId == finger) touch = t;
        if (touch is not { } f || f.Phase == TouchPhase.Canceled)
        {
            Release(tap: false);
            return;
        }
        // Any way the finger slides past a few pixels, it is no tap; only the vertical part scrolls.
        if (!dragging && Vector2.Distance(f.Position, start) > dragThresholdPixels) dragging = true;
        if (dragging)
        {
            var dy = (f.Position.Y - lastY) / Host.Screen.Height;
            // A lift reports where the last move was: the flick keeps that move's speed.
            if (f.Phase == TouchPhase.Stationary) velocity = 0;
            else if (dy != 0 || f.Phase != TouchPhase.Ended) velocity = Time.UnscaledDeltaTime > 0 ? dy / Time.UnscaledDeltaTime : 0;
            ScrollTo(Offset + dy);
            ForgetOwnHolds();
        }
        lastY = f.Position.Y;
        if (f.Phase == TouchPhase.Ended) Release(tap: !dragging);
    }

    private void Release(bool tap)
    {
        if (tap && pending.Length > 0 && InputManager.clickedButton.Length == 0)
        {
            InputManager.clickedButton = pending;
            InputManager.clickedButtonPosition = pendingPosition;
        }
        if (dragging && Owns(InputManager.clickedButtonUp)) InputManager.clickedButtonUp = "";
        if (!dragging) velocity = 0;
        finger = null;
        dragging = false;
        pending = "";
    }

    /// <summary>While a drag scrolls, the controls under the finger are not pressed.</summary>
    private void ForgetOwnHolds()
    {
        if (Owns(InputManager.clickedHoldedObject)) InputManager.clickedHoldedObject = "";
        foreach (var name in InputManager.touches.Keys.ToArray())
            if (Owns(name)) InputManager.touches.Remove(name);
    }

    /// <summary>Whether a control of this name is this area's surface or lies in its content.</summary>
    private bool Owns(string name)
    {
        if (name.Length == 0) return false;
        if (name == surface.GameObject.Name) return true;
        var o = Scene.Find(name);
        for (var p = o?.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject == Content) return true;
        return false;
    }

    private bool Contains(Vector2 screen)
    {
        var cam = InputManager.uiCamera;
        if (cam == null) return false;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var c = Transform.Position;
        return MathF.Abs(w.X - c.X) <= viewportSize.X / 2 && MathF.Abs(w.Y - c.Y) <= viewportSize.Y / 2;
    }

    protected override void OnDisable()
    {
        // Hidden mid-touch: that touch ends here, and nothing glides on while hidden.
        finger = null;
        dragging = false;
        pending = "";
        velocity = 0;
    }

    protected override void LateUpdate()
    {
        // A flick glides on and slows to a stop.
        if (finger == null && velocity != 0)
        {
            ScrollTo(Offset + velocity * Time.UnscaledDeltaTime);
            velocity *= MathF.Exp(-5f * Time.UnscaledDeltaTime);
            if (MathF.Abs(velocity) < 0.02f || Offset <= 0 || Offset >= MaxOffset) velocity = 0;
        }
        foreach (var t in Content.Transform.Children)
            if (t.GameObject.GetComponent<GridLayout>() is { stretch: true } grid) grid.fillWidth = viewportSize.X;
        LayoutGroup.InPass(LayOut);
    }

    private void LayOut()
    {
        Content.GetComponent<LayoutGroup>()?.Refresh();
        OverlayParts.Place(surface, Vector2.Zero, viewportSize);
        var top = viewportSize.Y / 2;
        OverlayParts.Place(maskTop, new Vector2(0, top + maskAbove / 2), new Vector2(viewportSize.X + 0.004f, maskAbove));
        OverlayParts.Place(maskBottom, new Vector2(0, -top - maskBelow / 2), new Vector2(viewportSize.X + 0.004f, maskBelow));
        maskTop.Color = maskColor;
        maskBottom.Color = maskColor;
        ScrollTo(Offset);
        Decorate();
    }

    private void Decorate()
    {
        var top = viewportSize.Y / 2;
        var max = MaxOffset;
        var step = fadeDepth / FadeSteps;
        // Each strip darkens a little more of what shows through the ones nearer the edge.
        for (var i = 0; i < FadeSteps; i++)
        {
            var a = 1f - (i + 0.5f) / FadeSteps;
            var size = new Vector2(viewportSize.X + 0.004f, step);
            var shownAbove = Math.Clamp(Offset / fadeDepth, 0, 1);
            var shownBelow = Math.Clamp((max - Offset) / fadeDepth, 0, 1);
            OverlayParts.Place(fadeTop[i], new Vector2(0, top - step * (i + 0.5f)), size);
            OverlayParts.Place(fadeBottom[i], new Vector2(0, -top + step * (i + 0.5f)), size);
            fadeTop[i].Color = new Color(maskColor.R, maskColor.G, maskColor.B, a * 0.85f * shownAbove);
            fadeBottom[i].Color = new Color(maskColor.R, maskColor.G, maskColor.B, a * 0.85f * shownBelow);
        }
        var x = viewportSize.X / 2 + barInset;
        var scrolls = max > 0;
        bar.GameObject.SetActive(scrolls);
        thumb.GameObject.SetActive(scrolls);
        if (!scrolls) return;
        var length = viewportSize.Y - 0.02f;
        var thumbLength = MathF.Max(0.05f, length * viewportSize.Y / ContentHeight);
        OverlayParts.Place(bar, new Vector2(x, 0), new Vector2(0.006f, length));
        var y = length / 2 - thumbLength / 2 - (length - thumbLength) * (Offset / max);
        OverlayParts.Place(thumb, new Vector2(x, y), new Vector2(0.006f, thumbLength));
    }

    private void PlaceContent()
    {
        var h = ContentHeight;
        var p = Content.Transform.LocalPosition;
        Content.Transform.LocalPosition = new Vector3(p.X, viewportSize.Y / 2 - h / 2 + Offset, p.Z);
        Clip(Content);
    }

    /// <summary>Hides what lies wholly outside the window, or would show past the masks; shows what came back in.</summary>
    private void Clip(GameObject parent)
    {
        var origin = Transform.Position.Y;
        var top = viewportSize.Y / 2;
        foreach (var t in parent.Transform.Children)
        {
            var o = t.GameObject;
            var item = o.GetComponent<LayoutItem>();
            if (o.IsDestroyed || item is { ignore: true } || (!o.ActiveSelf && item is not { clipped: true })) continue;
            var (size, centre) = Talvane.Layout.Box(o);
            var y = o.Transform.Position.Y + centre.Y - origin;
            var hi = y + size.Y / 2;
            var lo = y - size.Y / 2;
            var group = o.GetComponent<LayoutGroup>() != null;
            var visible = hi > -top && lo < top && (group || (hi <= top + maskAbove && lo >= -top - maskBelow));
            if (!visible)
            {
                if (o.ActiveSelf)
                {
                    (item ?? o.AddComponent<LayoutItem>()).clipped = true;
                    o.SetActive(false);
                }
                continue;
            }
            if (!o.ActiveSelf)
            {
                item!.clipped = false;
                o.SetActive(true);
            }
            if (group) Clip(o);
        }
    }
}
