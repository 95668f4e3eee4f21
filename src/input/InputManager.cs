using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Turns this frame's touches into named down, up and hold events of the UI controls under them.
/// The state is static so that every page reads it by polling. Its frame step runs before those
/// of the scene's other components wherever it sits in the scene, by its execution order.
/// </summary>
public sealed class InputManager : Component
{
    private const float MaxRayDistance = 100f;

    // Every consumer polls this frame's events, so the manager steps before all of them.
    public override int ExecutionOrder => -1000;

    public static string clickedButton = "";
    public static Vector2 clickedButtonPosition;
    public static string clickedButtonUp = "";
    public static Vector2 clickedButtonUpPosition;
    public static string clickedHoldedObject = "";
    public static Vector2 clickedHoldedObjectPosition;

    /// <summary>This frame's events by control name; created once and only emptied afterwards.</summary>
    internal static readonly Dictionary<string, InputTouch> touches = new(StringComparer.Ordinal);

    public static Camera? uiCamera { get; private set; }

    private bool missingCameraReported;

    /// <summary>The events of one control in this frame, or a blank record (not stored) when it had none.</summary>
    public static InputTouch getTouch(string name) =>
        touches.TryGetValue(name, out var t) ? t : new InputTouch();

    protected override void Start() => uiCamera = GameObject.GetComponent<Camera>();

    protected override void Update()
    {
        refreshButtonValues();
        detectClickOrTouch();
    }

    /// <summary>A fresh start has no events and no UI camera; see <see cref="AppStatics"/>.</summary>
    internal static void Reset()
    {
        refreshButtonValues();
        clickedButtonPosition = clickedButtonUpPosition = clickedHoldedObjectPosition = Vector2.Zero;
        uiCamera = null;
    }

    private static void refreshButtonValues()
    {
        clickedButton = "";
        clickedHoldedObject = "";
        clickedButtonUp = "";
        touches.Clear();
    }

    private void detectClickOrTouch()
    {
        if (Input.TouchCount == 0) return;
        if (uiCamera == null)
        {
            // Once per manager: a drag would otherwise write a line every frame.
            if (!missingCameraReported) Log.Error($"InputManager on \"{Name}\" has no UI camera; touches are ignored");
            missingCameraReported = true;
            return;
        }
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var p = Input.GetTouch(i).Position;
            touchHold(new Vector3(p.X, p.Y, 0f), i);
        }
    }

    private void touchHold(Vector3 position, int touchID)
    {
        var camera = uiCamera!;
        var ray = camera.ScreenPointToRay(new Vector2(position.X, position.Y));
        if (!Scene.Physics.Raycast(ray, MaxRayDistance, Layers.GetMask("UI"), out var hit)) return;
        try
        {
            var name = hit.GameObject.Name;
            var world = camera.ScreenToWorldPoint(position);
            var pos = new Vector2(world.X, world.Y);
            if (Input.TouchCount > 0 && Input.GetTouch(touchID).Phase == TouchPhase.Began) addClickDown(name, pos);
            if (Input.TouchCount > 0 && Input.GetTouch(touchID).Phase == TouchPhase.Ended) addClickUp(name, pos);
            addClickHold(name, pos);
        }
        catch (Exception)
        {
            // A touch that cannot be read to the end is dropped; what it recorded stays.
        }
    }

    private static InputTouch recordOf(string name)
    {
        if (!touches.TryGetValue(name, out var t)) touches[name] = t = new InputTouch();
        return t;
    }

    private static void addClickDown(string name, Vector2 position)
    {
        clickedButton = name;
        clickedButtonPosition = position;
        var t = recordOf(name);
        t.clickedButton = name;
        t.clickedButtonPosition = position;
    }

    private static void addClickUp(string name, Vector2 position)
    {
        clickedButtonUp = name;
        clickedButtonUpPosition = position;
        var t = recordOf(name);
        t.clickedButtonUp = name;
        t.clickedButtonUpPosition = position;
    }

    private static void addClickHold(string name, Vector2 position)
    {
        clickedHoldedObject = name;
        clickedHoldedObjectPosition = position;
        var t = recordOf(name);
        t.clickedHoldedObject = name;
        t.clickedHoldedObjectPosition = position;
    }
}
