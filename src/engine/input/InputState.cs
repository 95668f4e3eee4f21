using System.Numerics;

namespace Tern;

/// <summary>
/// This frame's input, read by polling: touches, keys, and the logical buttons and axes that the
/// app maps at start-up (<see cref="MapButton"/>, <see cref="MapAxis"/>). A name nobody mapped
/// reads as not pressed and as 0.
/// </summary>
public sealed class InputState
{
    private sealed record ButtonMap(string Name, Key[] Keys, bool RightMouse, PadButton[] Pad);
    private sealed record AxisMap(string Name, Key[] Positive, Key[] Negative, PadAxis? Stick);

    /// <summary>Stick travel below this reads as 0; the rest is stretched back to the full range.</summary>
    public const float StickDeadZone = 0.18f;

    // Maps are replaced, never changed in place, so a frame reading them needs no lock.
    private static readonly object mapGate = new();
    private static volatile ButtonMap[] buttonMaps = [];
    private static volatile AxisMap[] axisMaps = [];

    private readonly InputFrame frame = new();
    private readonly HashSet<Key> heldBefore = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    // Per button of the maps, by their index: held this frame and the frame before.
    private bool[] buttonHeld = [], buttonHeldBefore = [];

    /// <summary>
    /// Makes <paramref name="name"/> a logical button held while any of <paramref name="keys"/> is
    /// (and, with <paramref name="rightMouse"/>, the right mouse button, and any of the gamepad's
    /// <paramref name="pad"/> buttons); maps the name anew if it was mapped.
    /// </summary>
    public static void MapButton(string name, Key[] keys, bool rightMouse = false, PadButton[]? pad = null)
    {
        var map = new ButtonMap(name, (Key[])keys.Clone(), rightMouse, pad is null ? [] : (PadButton[])pad.Clone());
        lock (mapGate) buttonMaps = Replace(buttonMaps, map, m => m.Name == name);
    }

    public static void MapButton(string name, params Key[] keys) => MapButton(name, keys, rightMouse: false);

    /// <summary>
    /// Makes <paramref name="name"/> an axis of +1 while a positive key is held, -1 for a negative
    /// one, 0 for both; with no key held it follows the gamepad's <paramref name="stick"/>, if given.
    /// </summary>
    public static void MapAxis(string name, Key[] positive, Key[] negative, PadAxis? stick = null)
    {
        var map = new AxisMap(name, (Key[])positive.Clone(), (Key[])negative.Clone(), stick);
        lock (mapGate) axisMaps = Replace(axisMaps, map, m => m.Name == name);
    }

    /// <summary>Every key that some mapped button or axis reads, each once, in the order mapped.</summary>
    public static IReadOnlyList<Key> MappedKeys =>
        buttonMaps.SelectMany(m => m.Keys).Concat(axisMaps.SelectMany(m => m.Positive.Concat(m.Negative))).Distinct().ToList();

    private static T[] Replace<T>(T[] maps, T map, Predicate<T> same)
    {
        var i = Array.FindIndex(maps, same);
        var next = i >= 0 ? (T[])maps.Clone() : new T[maps.Length + 1];
        if (i < 0) { Array.Copy(maps, next, maps.Length); i = maps.Length; }
        next[i] = map;
        return next;
    }

    public IReadOnlyList<Touch> Touches => frame.Touches;
    public int TouchCount => frame.Touches.Count;
    public Touch GetTouch(int index) => frame.Touches[index];
    public Vector2 MousePosition => frame.MousePosition;
    public float Scroll => frame.Scroll;

    public Vector2 LeftStick => frame.LeftStick;
    public Vector2 RightStick => frame.RightStick;
    public bool GetPadButton(PadButton b) => frame.PadHeld.Contains(b);

    /// <summary>A stick axis after the dead zone.</summary>
    public float GetPadAxis(PadAxis axis)
    {
        var v = axis switch
        {
            PadAxis.LeftX => frame.LeftStick.X,
            PadAxis.LeftY => frame.LeftStick.Y,
            PadAxis.RightX => frame.RightStick.X,
            _ => frame.RightStick.Y,
        };
        var a = MathF.Abs(v);
        if (!(a > StickDeadZone)) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    public bool GetKey(Key k) => frame.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);

    public bool GetButton(string name) => ButtonIndex(name) is var i and >= 0 && buttonHeld[i];
    public bool GetButtonDown(string name) => ButtonIndex(name) is var i and >= 0 && buttonHeld[i] && !buttonHeldBefore[i];
    public bool GetButtonUp(string name) => ButtonIndex(name) is var i and >= 0 && !buttonHeld[i] && buttonHeldBefore[i];

    public float GetAxis(string name)
    {
        foreach (var m in axisMaps)
        {
            if (m.Name != name) continue;
            var v = 0f;
            if (AnyHeld(m.Positive)) v += 1f;
            if (AnyHeld(m.Negative)) v -= 1f;
            if (v == 0 && m.Stick is { } stick && !AnyHeld(m.Positive)) v = GetPadAxis(stick);
            return v;
        }
        return 0f;
    }

    // Only buttons this state has already read count: one mapped later is unpressed until the next frame.
    private int ButtonIndex(string name)
    {
        var maps = buttonMaps;
        for (var i = 0; i < maps.Length && i < buttonHeld.Length; i++)
            if (maps[i].Name == name) return i;
        return -1;
    }

    private bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys) if (GetKey(k)) return true;
        return false;
    }

    private bool AnyPad(PadButton[] buttons)
    {
        foreach (var b in buttons) if (frame.PadHeld.Contains(b)) return true;
        return false;
    }

    internal void Update(IInputSource? source)
    {
        heldBefore.Clear();
        foreach (var k in frame.KeysHeld) heldBefore.Add(k);
        frame.Clear();
        source?.Poll(frame);
        down.Clear(); up.Clear();
        foreach (var k in frame.KeysHeld) if (!heldBefore.Contains(k)) down.Add(k);
        foreach (var k in heldBefore) if (!frame.KeysHeld.Contains(k)) up.Add(k);

        var maps = buttonMaps;
        if (buttonHeld.Length != maps.Length)
        {
            // Maps only grow, so each index keeps its button.
            Array.Resize(ref buttonHeld, maps.Length);
            Array.Resize(ref buttonHeldBefore, maps.Length);
        }
        for (var i = 0; i < maps.Length; i++)
        {
            buttonHeldBefore[i] = buttonHeld[i];
            buttonHeld[i] = AnyHeld(maps[i].Keys) || (maps[i].RightMouse && frame.MouseRightHeld) || AnyPad(maps[i].Pad);
        }
    }
}
