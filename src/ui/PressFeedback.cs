using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Gives a control a pressed look: it shrinks a little and darkens while a touch holds it.</summary>
public sealed class PressFeedback : Component
{
    public SpriteRenderer? panel;
    public float pressedScale = 0.93f;
    public float pressedDarken = 0.75f;

    private Vector3 baseScale;
    private Color baseColor;
    private float amount;

    protected override void Start()
    {
        baseScale = Transform.LocalScale;
        if (panel != null) baseColor = panel.Color;
    }

    /// <summary>Gives the panel a new colour at rest (a toggle switching its look); the press darkens from it.</summary>
    public void SetBaseColor(Color color)
    {
        baseColor = color;
        if (panel != null) panel.Color = Color.Lerp(baseColor, baseColor.Scale(pressedDarken), amount);
    }

    protected override void Update()
    {
        var held = InputManager.getTouch(Name).clickedHoldedObject == Name;
        // Snappy press, softer release.
        var target = held ? 1f : 0f;
        var rate = held ? 30f : 12f;
        amount += (target - amount) * Math.Min(1f, rate * Time.UnscaledDeltaTime);
        Transform.LocalScale = baseScale * (1f - (1f - pressedScale) * amount);
        if (panel != null) panel.Color = Color.Lerp(baseColor, baseColor.Scale(pressedDarken), amount);
    }

    protected override void OnDisable()
    {
        amount = 0;
        if (baseScale != Vector3.Zero) Transform.LocalScale = baseScale;
        if (panel != null && baseColor != default) panel.Color = baseColor;
    }
}
