using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Automation;

/// <summary>Records what the script's input does to a scene: touches with what they hit, and key changes.</summary>
public sealed class InputProbe : Component
{
    public readonly record struct Seen(long Frame, TouchPhase Phase, Vector2 Position, Vector2 Delta, string? Hit);

    /// <summary>Tried from the top camera down, each with its own mask, as a UI would.</summary>
    public List<Camera> Cameras { get; } = new();
    public List<Seen> Touches { get; } = new();
    public List<(long Frame, Key Key, bool Down)> Keys { get; } = new();
    /// <summary>Logs a line at this frame, for the until-log steps.</summary>
    public (long Frame, string Text)? LogAt { get; set; }

    protected override void Update()
    {
        foreach (var t in Input.Touches)
        {
            string? hit = null;
            foreach (var cam in Cameras.OrderByDescending(c => c.Depth))
                if (Scene.Physics.Raycast(cam.ScreenPointToRay(t.Position), 1000f, cam.CullingMask, out var h)) { hit = h.GameObject.Name; break; }
            Touches.Add(new Seen(Time.FrameCount, t.Phase, t.Position, t.DeltaPosition, hit));
            if (t.Phase == TouchPhase.Ended && hit != null) Log.Info("tapped " + hit);
        }
        foreach (var k in new[] { Key.Space, Key.F11 })
        {
            if (Input.GetKeyDown(k)) Keys.Add((Time.FrameCount, k, true));
            if (Input.GetKeyUp(k)) Keys.Add((Time.FrameCount, k, false));
        }
        if (LogAt is { } l && l.Frame == Time.FrameCount) Log.Info(l.Text);
    }
}
