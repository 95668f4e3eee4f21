using Tern;

namespace Talvane;

/// <summary>Makes its label pulse darker and brighter; the step is per frame and the red component decides the turns.</summary>
public sealed class ColorChangeScript : Component
{
    public float range = 0.5f;
    public float changeValue = 0.016f;
    public bool toDown = true;
    public Color startColor;
    public TextLabel? uiLabel;

    protected override void Start()
    {
        uiLabel = GameObject.GetComponent<TextLabel>();
        if (uiLabel != null) startColor = uiLabel.Color;
    }

    protected override void Update()
    {
        if (uiLabel == null) return;
        var c = uiLabel.Color;
        if (toDown)
        {
            uiLabel.Color = new Color(c.R - changeValue, c.G - changeValue, c.B - changeValue, 1f);
            // From red 1 with the defaults, the 32nd step gives 0.488, under 0.5, and turns it.
            if (uiLabel.Color.R < startColor.R - range || uiLabel.Color.R <= 0f) toDown = false;
        }
        else
        {
            uiLabel.Color = new Color(c.R + changeValue, c.G + changeValue, c.B + changeValue, 1f);
            if (uiLabel.Color.R > startColor.R + range || uiLabel.Color.R >= 1f) toDown = true;
        }
    }
}
