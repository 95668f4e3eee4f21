using System.Numerics;

namespace Tern;

/// <summary>
/// Input for tests and scripts: touches and keys queued for coming frames.
/// A tap is a touch that begins in one frame and ends in the next.
/// </summary>
public sealed class InjectedInput : IInputSource
{
    private readonly Queue<List<Touch>> touchFrames = new();
    private readonly HashSet<Key> held = new();
    private readonly Queue<(bool down, Key key)> keyEvents = new();
    private readonly Dictionary<int, Vector2> lastPos = new();
    private readonly HashSet<PadButton> padHeld = new();

    /// <summary>The gamepad's sticks as they stay until changed.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    /// <summary>Holds or lets go of a gamepad button from the next frame on.</summary>
    public void Pad(PadButton button, bool held)
    {
        if (held) padHeld.Add(button); else padHeld.Remove(button);
    }

    /// <summary>Adds touches to the frame <paramref name="framesAhead"/> frames from now (0 = next frame).</summary>
    public void Touch(int fingerId, Vector2 position, TouchPhase phase, int framesAhead = 0)
    {
        while (touchFrames.Count <= framesAhead) touchFrames.Enqueue(new List<Touch>());
        var list = touchFrames.ElementAt(framesAhead);
        var delta = lastPos.TryGetValue(fingerId, out var p) ? position - p : Vector2.Zero;
        if (phase == TouchPhase.Began) delta = Vector2.Zero;
        lastPos[fingerId] = position;
        list.Add(new Touch(fingerId, position, phase, delta));
    }

    public void Tap(Vector2 position, int fingerId = 0)
    {
        Touch(fingerId, position, TouchPhase.Began, 0);
        Touch(fingerId, position, TouchPhase.Ended, 1);
    }

    public void KeyDown(Key key) => keyEvents.Enqueue((true, key));
    public void KeyUp(Key key) => keyEvents.Enqueue((false, key));

    public void Press(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public bool HasPendingTouches => touchFrames.Count > 0;

    public void Poll(InputFrame frame)
    {
        if (touchFrames.Count > 0) frame.Touches.AddRange(touchFrames.Dequeue());
        // One key event a frame, so a press is down in one frame and up in the next.
        if (keyEvents.Count > 0)
        {
            var (down, key) = keyEvents.Dequeue();
            if (down) held.Add(key); else held.Remove(key);
        }
        foreach (var k in held) frame.KeysHeld.Add(k);
        foreach (var b in padHeld) frame.PadHeld.Add(b);
        if (LeftStick != Vector2.Zero) frame.LeftStick = LeftStick;
        if (RightStick != Vector2.Zero) frame.RightStick = RightStick;
    }
}
