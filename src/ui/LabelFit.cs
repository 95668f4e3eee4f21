using Tern;

namespace Talvane;

/// <summary>Shrinks a label's text when it runs longer than its space holds, so long names stay on their button.</summary>
public sealed class LabelFit : Component
{
    public int maxChars = 11;
    private TextLabel? label;
    private float baseSize;

    protected override void Start()
    {
        label = GameObject.GetComponent<TextLabel>();
        baseSize = label?.Size ?? 0;
    }

    protected override void LateUpdate()
    {
        if (label == null) return;
        var n = label.Text.Length;
        label.Size = n > maxChars ? baseSize * maxChars / n : baseSize;
    }
}
