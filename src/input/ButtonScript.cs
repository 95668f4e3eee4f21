using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The two looks of a settings toggle: a background and an optional icon picture per state, and a
/// selection mark that grows in. It reads no touches; it registers with the settings popup under
/// the second "_" piece of its name, and the popup calls <see cref="click"/> with the new state.
/// </summary>
public sealed class ButtonScript : Component
{
    public const float LerpFactor = 0.3f;
    public const float SnapDistance = 0.3f;

    public Texture? unselectedIconTexture;
    public Texture? selectedIconTexture;
    public Texture? unselectedBackgroundTexture;
    public Texture? selectedBackgroundTexture;

    public Transform? selectedIcon;
    public SpriteRenderer? background;
    public SpriteRenderer? icon;
    public Vector3 selectedIconDefaultScale;
    public Vector3 lerpScale;
    public bool isLerp;

    protected override void Start()
    {
        var mark = GameObject.FindChild("SelectedIcon") ?? throw new InvalidOperationException($"\"{Name}\" has no child \"SelectedIcon\"");
        selectedIcon = mark.Transform;
        selectedIconDefaultScale = selectedIcon.LocalScale;
        selectedIcon.LocalScale = Vector3.Zero;
        background = (GameObject.FindChild("Background") ?? throw new InvalidOperationException($"\"{Name}\" has no child \"Background\""))
            .GetComponent<SpriteRenderer>();
        if (unselectedIconTexture != null)
            icon = GameObject.FindChild("Icon")?.GetComponent<SpriteRenderer>();
        var popup = Scene.Find(SettingsPopupScript.PopupName)?.GetComponent<SettingsPopupScript>()
            ?? throw new InvalidOperationException($"\"{Name}\" found no active \"{SettingsPopupScript.PopupName}\"");
        var pieces = Name.Split('_');
        if (pieces.Length < 2) throw new InvalidOperationException($"\"{Name}\" has no \"_\" to take its key from");
        popup.addButton(pieces[1], this);
    }

    public void click(bool status)
    {
        selectedIcon?.GameObject.SetActive(status);
        if (icon != null) icon.Texture = status ? selectedIconTexture : unselectedIconTexture;
        if (background != null) background.Texture = status ? selectedBackgroundTexture : unselectedBackgroundTexture;
        isLerp = true;
        lerpScale = status ? selectedIconDefaultScale : Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (!isLerp || selectedIcon == null) return;
        var scale = selectedIcon.LocalScale + (lerpScale - selectedIcon.LocalScale) * LerpFactor;
        if (Vector3.Distance(scale, lerpScale) <= SnapDistance)
        {
            scale = lerpScale;
            isLerp = false;
        }
        selectedIcon.LocalScale = scale;
    }
}
