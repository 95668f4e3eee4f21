using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A switch with an on and an off look: a tile whose pill slides its knob across and lights up
/// when on. It is a touchable control like the others (a collider on the "UI" layer, its object
/// name its event name, press feedback). With <see cref="toggleOnTap"/> it flips itself on its
/// own down event, plays its click and raises <see cref="Toggled"/>; without, a page reads the
/// event and sets the state through <see cref="SetOn"/>.
/// </summary>
public sealed class ToggleButton : Component, IResizable
{
    public static readonly Color OffTrack = Color.FromHex("#46525E");
    public static readonly Color OffPanel = Palette.PanelLight;
    public static readonly Color OnPanel = Color.FromHex("#3B3020");

    public bool toggleOnTap = true;
    /// <summary>The click; the holder's first button sound when null.</summary>
    public AudioClip? sound;
    public SpriteRenderer? panel;
    public SpriteRenderer? track;
    public SpriteRenderer? knob;
    public TextLabel? caption;
    public SpriteRenderer? icon;
    /// <summary>How far the knob travels from the track's centre either way.</summary>
    public float knobTravel;

    /// <summary>The tile's size as laid out last.</summary>
    public Vector2 Size { get; private set; }

    private float shown;
    private bool isOn;

    /// <summary>Raised with the new state when a tap flips the toggle.</summary>
    public event Action<bool>? Toggled;

    public bool IsOn => isOn;

    /// <summary>Shows the on or the off look; the knob slides there unless <paramref name="instantly"/>.</summary>
    public void SetOn(bool on, bool instantly = false)
    {
        isOn = on;
        if (instantly) shown = on ? 1 : 0;
        Apply();
    }

    /// <summary>Lays the tile out at a size: the pill at the right, the caption (shrunk to fit) at the left.</summary>
    public void Resize(Vector2 size)
    {
        if (size == Size) return;
        Size = size;
        if (GameObject.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(size, 0.01f);
        if (panel != null) panel.Size = size;
        var pad = size.Y * 0.26f;
        var trackSize = new Vector2(size.Y * 0.86f, size.Y * 0.46f);
        var trackX = size.X / 2 - pad - trackSize.X / 2;
        if (track != null)
        {
            track.Size = trackSize;
            track.Transform.LocalPosition = new Vector3(trackX, 0, track.Transform.LocalPosition.Z);
        }
        if (knob != null) knob.Size = new Vector2(trackSize.Y * 0.78f);
        knobTravel = (trackSize.X - trackSize.Y) / 2;
        var left = -size.X / 2 + pad;
        if (icon != null)
        {
            var side = size.Y * 0.5f;
            icon.Size = new Vector2(side);
            icon.Transform.LocalPosition = new Vector3(left + side / 2, 0, icon.Transform.LocalPosition.Z);
            left += side + pad * 0.6f;
        }
        if (caption != null)
        {
            caption.Transform.LocalPosition = new Vector3(left, -size.Y * 0.012f, caption.Transform.LocalPosition.Z);
            var room = trackX - trackSize.X / 2 - pad * 0.6f - left;
            if (caption.GameObject.GetComponent<LabelFit>() is { } fit) fit.SetBase(size.Y * 0.36f, room);
            else caption.Size = size.Y * 0.36f;
        }
        Apply();
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!toggleOnTap) return;
        var name = InputManager.clickedButton;
        if (name.Length == 0 || name != Name) return;
        InputManager.clickedButton = "";
        SoundEffects.playSound(sound ?? SoundEffects.instance?.button1);
        SetOn(!isOn);
        Toggled?.Invoke(isOn);
    }

    protected override void LateUpdate()
    {
        var target = isOn ? 1f : 0f;
        if (shown == target) return;
        // About a tenth of a second, eased out, whatever the frame rate.
        shown += (target - shown) * Math.Min(1f, 22f * Time.UnscaledDeltaTime);
        if (MathF.Abs(target - shown) < 0.01f) shown = target;
        Apply();
    }

    private void Apply()
    {
        if (track != null) track.Color = Mix(OffTrack, Palette.Accent, shown);
        if (knob != null)
        {
            var p = knob.Transform.LocalPosition;
            knob.Transform.LocalPosition = new Vector3(-knobTravel + 2 * knobTravel * shown, p.Y, p.Z);
            knob.Color = Mix(Palette.TextDim, Color.White, shown);
        }
        if (caption != null) caption.Color = Mix(Palette.TextDim, Palette.Text, shown);
        if (icon != null) icon.Color = Mix(Palette.TextDim, Palette.Accent, shown);
        // The panel's colour belongs to the press feedback while a finger is on it; it takes the new base from here.
        if (panel != null && GameObject.GetComponent<PressFeedback>() is { } press) press.SetBaseColor(Mix(OffPanel, OnPanel, shown));
        else if (panel != null) panel.Color = Mix(OffPanel, OnPanel, shown);
    }

    // The ends exactly, so a settled toggle has exactly its on or off colours.
    private static Color Mix(Color a, Color b, float t) => t <= 0 ? a : t >= 1 ? b : Color.Lerp(a, b, t);
}
