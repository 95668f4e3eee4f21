using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>
/// The window's input: the left mouse button is touch 0, real touch points are further
/// touches, held keys, the right button, the wheel. Positions are framebuffer pixels from the
/// bottom left. Input queued on <see cref="Injected"/> is added on top, so scripts can drive the window.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Back)).Distinct().ToArray();
    private static readonly HashSet<int> known = keys.Select(k => (int)k).ToHashSet();
    private readonly TouchTracker tracker = new();
    private readonly Dictionary<int, int> fingerOfPoint = new();
    private readonly HashSet<int> seenPoints = new();
    private bool focused = true;

    public InjectedInput Injected { get; } = new();

    /// <summary>Runs first in every poll; the host keeps its window state in step there.</summary>
    internal Action? BeforePoll { get; set; }
    /// <summary>Runs last in every poll with the frame's input, real and injected alike.</summary>
    internal Action<InputFrame>? AfterPoll { get; set; }

    private static readonly (PadButton pad, GamepadButton raylib)[] padButtons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    };

    // The first gamepad, when one is plugged in; raylib's stick y grows downward.
    private static void PollPad(InputFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        foreach (var (pad, raylib) in padButtons)
            if (Raylib.IsGamepadButtonDown(0, raylib)) frame.PadHeld.Add(pad);
        // Triggers that report only an axis still count once pressed past half way.
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.5f) frame.PadHeld.Add(PadButton.LeftTrigger);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f) frame.PadHeld.Add(PadButton.RightTrigger);
    }

    public void Poll(InputFrame frame)
    {
        BeforePoll?.Invoke();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float sx = sw > 0 ? (float)rw / sw : 1f, sy = sh > 0 ? (float)rh / sh : 1f;
        Vector2 Pixels(Vector2 p) => new(p.X * sx, rh - p.Y * sy);

        var nowFocused = Raylib.IsWindowFocused();
        // Releases that happen outside the window never reach us; end the touches instead of leaving them held.
        if (focused && !nowFocused) tracker.CancelAll(frame.Touches);
        focused = nowFocused;

        var mouse = Pixels(Raylib.GetMousePosition());
        frame.MousePosition = mouse;
        tracker.Report(0, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));

        seenPoints.Clear();
        var n = Raylib.GetTouchPointCount();
        for (var i = 0; i < n; i++)
        {
            var p = Pixels(Raylib.GetTouchPosition(i));
            // On desktops raylib mirrors the mouse as its first touch point.
            if (i == 0 && Vector2.Distance(p, mouse) < 1.5f) continue;
            var pointId = Raylib.GetTouchPointId(i);
            seenPoints.Add(pointId);
            tracker.Report(FingerFor(pointId), p, true);
        }
        foreach (var gone in fingerOfPoint.Keys.Where(k => !seenPoints.Contains(k)).ToArray()) fingerOfPoint.Remove(gone);
        tracker.Flush(frame.Touches);

        foreach (var k in keys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) frame.KeysHeld.Add(k);
        // A tap shorter than a frame is already up again; raylib still queues its press, so count it held for this frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (known.Contains(k)) frame.KeysHeld.Add((Key)k);
        if (frame.KeysHeld.Contains(Key.Backspace)) frame.KeysHeld.Add(Key.Back);
        frame.MouseRightHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.Scroll = Raylib.GetMouseWheelMove();
        PollPad(frame);

        Injected.Poll(frame);
        AfterPoll?.Invoke(frame);
    }

    private int FingerFor(int pointId)
    {
        if (fingerOfPoint.TryGetValue(pointId, out var f)) return f;
        // Touch 0 is the mouse; fingers take the lowest free number after it.
        f = 1;
        while (fingerOfPoint.ContainsValue(f)) f++;
        fingerOfPoint[pointId] = f;
        return f;
    }
}
