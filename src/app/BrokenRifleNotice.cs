using Tern;

namespace Talvane;

/// <summary>
/// Sits on a chooser rifle whose file could not be read: while that rifle is on show, the line
/// under its name (<see cref="LabelName"/>) says so in place of the usual hint, so that the empty
/// stand is not a riddle.
/// </summary>
public sealed class BrokenRifleNotice : Component
{
    public const string Text = "THIS RIFLE'S FILE IS MISSING OR DAMAGED";
    public const string LabelName = "ChooseHint";

    private TextLabel? label;
    private string? usual;

    // The rifle on show first is built while the scene still is, before the label is there.
    protected override void LateUpdate()
    {
        label ??= Scene.Find(LabelName, includeInactive: true)?.GetComponent<TextLabel>();
        if (label == null || label.Text == Text) return;
        usual = label.Text;
        label.Text = Text;
    }

    protected override void OnDisable()
    {
        if (label != null && usual != null) label.Text = usual;
    }
}
