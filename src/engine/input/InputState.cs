using System.Numerics;

namespace Tern;

/// <summary>
/// This frame's input, read by polling: touches, keys, and the logical buttons and axes.
/// Desktop mapping: "Fire1" = Left Ctrl or F (the left mouse button is touch 0); "Fire2" = right mouse button
/// or Left Alt; "Reload" = R; "Zoom" = Z; "Horizontal" = A/D or Left/Right; "Vertical" = W/S or Up/Down.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame frame = new();
    private readonly HashSet<Key> heldBefore = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private bool fire1Before, fire2Before, fire1, fire2;

    private static readonly Dictionary<string, Key[]> buttonKeys = new()
    {
        ["Fire1"] = new[] { Key.LeftControl, Key.F },
        ["Fire2"] = new[] { Key.LeftAlt },
        ["Reload"] = new[] { Key.R },
        ["Zoom"] = new[] { Key.Z },
        ["Jump"] = new[] { Key.Space },
        ["Run"] = new[] { Key.LeftShift },
        ["Interact"] = new[] { Key.E },
    };

    public IReadOnlyList<Touch> Touches => frame.Touches;
    public int TouchCount => frame.Touches.Count;
    public Touch GetTouch(int index) => frame.Touches[index];
    public Vector2 MousePosition => frame.MousePosition;
    public float Scroll => frame.Scroll;

    public bool GetKey(Key k) => frame.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);

    public bool GetButton(string name) => name switch
    {
        "Fire1" => fire1,
        "Fire2" => fire2,
        _ => AnyHeld(name),
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => fire1 && !fire1Before,
        "Fire2" => fire2 && !fire2Before,
        _ => buttonKeys.TryGetValue(name, out var ks) && ks.Any(GetKeyDown),
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Fire1" => !fire1 && fire1Before,
        "Fire2" => !fire2 && fire2Before,
        _ => buttonKeys.TryGetValue(name, out var ks) && ks.Any(GetKeyUp),
    };

    private bool AnyHeld(string name) => buttonKeys.TryGetValue(name, out var ks) && ks.Any(GetKey);

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(Key.D, Key.Right, Key.A, Key.Left),
        "Vertical" => Axis(Key.W, Key.Up, Key.S, Key.Down),
        "Mouse ScrollWheel" => frame.Scroll,
        _ => 0f,
    };

    private float Axis(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        var v = 0f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        return v;
    }

    internal void Update(IInputSource? source)
    {
        heldBefore.Clear();
        foreach (var k in frame.KeysHeld) heldBefore.Add(k);
        fire1Before = fire1; fire2Before = fire2;
        frame.Clear();
        source?.Poll(frame);
        down.Clear(); up.Clear();
        foreach (var k in frame.KeysHeld) if (!heldBefore.Contains(k)) down.Add(k);
        foreach (var k in heldBefore) if (!frame.KeysHeld.Contains(k)) up.Add(k);
        fire1 = AnyHeld("Fire1");
        fire2 = AnyHeld("Fire2") || frame.MouseRightHeld;
    }
}
