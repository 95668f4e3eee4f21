using System.Numerics;

namespace Tern;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    public List<Touch> Touches { get; } = new();
    public HashSet<Key> KeysHeld { get; } = new();
    public Vector2 MousePosition { get; set; }
    public bool MouseRightHeld { get; set; }
    public float Scroll { get; set; }
    /// <summary>The first gamepad's sticks, right and up positive, before any dead zone.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public HashSet<PadButton> PadHeld { get; } = new();

    public void Clear()
    {
        Touches.Clear();
        KeysHeld.Clear();
        Scroll = 0;
        MouseRightHeld = false;
        LeftStick = RightStick = Vector2.Zero;
        PadHeld.Clear();
    }
}
