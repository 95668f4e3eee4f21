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
public sealed class ToggleButton : Component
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
