using Tern;

namespace Talvane;

/// <summary>
/// Shrinks a label's text when its measured width runs past <see cref="maxWidth"/> world units,
/// so long names stay on their button; short ones keep the size they were laid out with.
/// </summary>
public sealed class LabelFit : Component
{
    public float maxWidth = 0.2f;
    private TextLabel? label;
    private float baseSize;
    private string fitted = "";
    private string fittedFont = "";
    private float fittedWidth = -1;

    protected override void Start()
    {
        if (label != null) return;
        label = GameObject.GetComponent<TextLabel>();
        baseSize = label?.Size ?? 0;
    }

    /// <summary>Lays the label out anew: its full size and the width it must fit.</summary>
    public void SetBase(float size, float width)
    {
        label ??= GameObject.GetComponent<TextLabel>();
        baseSize = size;
        maxWidth = width;
        fittedWidth = -1;
        if (label != null) label.Size = size;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (label == null || (label.Text == fitted && label.Font == fittedFont && maxWidth == fittedWidth)) return;
        fitted = label.Text;
        fittedFont = label.Font;
        fittedWidth = maxWidth;
        label.Size = Host.Fonts.FitSize(label.Font, label.Text, baseSize, maxWidth);
    }
}
