using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Pins its object to the left or right screen edge. Assumes the UI camera is orthographic,
/// one world unit high and centred on x = 0, so the edges lie at x = ±ratio / 2.
/// </summary>
public sealed class GameUIAnchor : Component
{
    public bool right;
    public bool left;
    public bool refresh;
    public float ratio = 1f;

    protected override void Start() => setup();

    protected override void LateUpdate()
    {
        if (refresh) setup();
    }

    public void setup()
    {
        ratio = (float)Host.Screen.Width / Host.Screen.Height;
        var p = Transform.Position;
        if (right) Transform.Position = new Vector3(ratio * 0.5f, p.Y, p.Z);
        // With both flags the left edge wins.
        if (left) Transform.Position = new Vector3(ratio * -0.5f, p.Y, p.Z);
    }
}
