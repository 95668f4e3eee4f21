using System.Numerics;
using Talvane.Tests.Input;
using Tern;

namespace Talvane.Tests.Ui;

/// <summary>The kit's demonstration popup over a page whose one big control lies under all of it.</summary>
public sealed class SettingsDemo : IDisposable
{
    private SettingsDemo(UiRun run) => Run = run;

    public UiRun Run { get; }
    public HeadlessHost Host => Run.Host;
    public Popup Popup => Run.Find(UiKitDemo.PopupName).GetComponent<Popup>()!;
    public ScrollArea Area => Run.Find(UiKitDemo.PopupName + "_Scroll").GetComponent<ScrollArea>()!;
    public EventRecorder Page => Run.Find("Page").GetComponent<EventRecorder>()!;

    public static SettingsDemo Create(int width = 1280, int height = 720, bool open = true)
    {
        var run = UiRun.Create((s, ui) =>
        {
            TestScenes.AddControl(s, "Guns_NextButton", Vector3.Zero, new Vector2(40, 1));
            s.CreateObject("Page").AddComponent<EventRecorder>();
            var popup = UiKitDemo.SettingsPopup(ui, s);
            if (open) popup.Open();
        }, width, height);
        run.Host.RunFrames(1);
        return new SettingsDemo(run);
    }

    public ToggleButton Toggle(string key) => Run.Find(UiKitDemo.PopupName + "_" + key).GetComponent<ToggleButton>()!;

    public IEnumerable<string> Keys => UiKitDemo.Groups.SelectMany(g => g.toggles);

    /// <summary>Drags finger 0 from a screen point by dy pixels (up) in even steps, one a frame, and lifts it.</summary>
    public void Drag(Vector2 from, float dy, int steps = 10)
    {
        Host.Injected.Touch(0, from, TouchPhase.Began, 0);
        for (var i = 1; i <= steps; i++) Host.Injected.Touch(0, from + new Vector2(0, dy * i / steps), TouchPhase.Moved, i);
        Host.Injected.Touch(0, from + new Vector2(0, dy), TouchPhase.Ended, steps + 1);
        Host.RunFrames(steps + 2);
    }

    /// <summary>Puts finger 0 down at a screen point and runs that frame.</summary>
    public void Press(Vector2 at)
    {
        Host.Injected.Touch(0, at, TouchPhase.Began);
        Host.RunFrames(1);
    }

    /// <summary>Moves finger 0 to a screen point (or holds it still there) and runs that frame.</summary>
    public void MoveTo(Vector2 at, TouchPhase phase = TouchPhase.Moved)
    {
        Host.Injected.Touch(0, at, phase);
        Host.RunFrames(1);
    }

    /// <summary>Scrolls so that a toggle sits in the middle of the window.</summary>
    public void Reveal(string key)
    {
        var y = Run.World(UiKitDemo.PopupName + "_" + key).Y - Area.Transform.Position.Y;
        Area.ScrollTo(Area.Offset - y);
        Host.RunFrames(1);
    }

    public void Dispose() => Run.Dispose();
}
