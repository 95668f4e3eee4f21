using System.Numerics;
using System.Runtime;

namespace Tern;

/// <summary>
/// Drives a running app at random, as an impatient user would: taps, holds and drags on visible
/// controls (never on one that something covers), drags over the background, presses and holds
/// keys, and waits a few frames between. The host calls <see cref="BeforeFrame"/> once per frame;
/// every frame is one step. The same seed on the same app does the same thing. Controls touched
/// less are chosen more, and a screen that does not change for a while gets mostly taps, so the
/// run does not stay on a page that has one way out.
/// </summary>
public sealed class MonkeyRunner : IDisposable
{
    private const int FingerId = 0;
    private const int BackgroundTries = 8;

    private readonly EngineHost host;
    private readonly InjectedInput input;
    private readonly MonkeyOptions options;
    private readonly Random random;
    private readonly object gate = new();

    private int step;
    private bool settling;
    private int settled;

    // The action under way: its kind, how far it is, and where it touches.
    private MonkeyMove move = MonkeyMove.Wait;
    private int moveFrame, moveLength;
    private Vector2 from, to, touchAt;
    private bool touching;
    private Key key;
    private bool keyHeld;

    private Scene? lastScene;
    private long lastSceneFrame = -1;
    private string lastControls = "";
    private long controlsChangedFrame;

    public MonkeyRunner(EngineHost host, InjectedInput input, MonkeyOptions options)
    {
        this.host = host;
        this.input = input;
        this.options = options;
        random = new Random(options.Seed);
        host.Log.LineWritten += OnLogLine;
    }

    public MonkeyReport Report { get; } = new();
    public bool IsFinished { get; private set; }
    /// <summary>Raised once on the main thread when the steps are done and the app has settled, before the host quits.</summary>
    public event Action<MonkeyReport>? Finished;
    /// <summary>Raised for every action as it starts, with a short description ("tap NAME", "key R").</summary>
    public event Action<string>? ActionStarted;

    /// <summary>Runs this frame's step; call once per frame, before the host steps the frame.</summary>
    public void BeforeFrame()
    {
        if (IsFinished) return;
        var scene = host.Scenes.Current;
        if (scene != lastScene)
        {
            lastScene = scene;
            lastSceneFrame = host.Time.FrameCount;
            if (scene != null && !Report.ScenesVisited.Contains(scene.Name)) Report.ScenesVisited.Add(scene.Name);
        }
        if (settling)
        {
            Settle();
            return;
        }
        if (moveFrame >= moveLength) Choose();
        Continue();
        step++;
        Report.Steps = step;
        if (options.SampleEvery > 0 && step % options.SampleEvery == 0) SampleMemory();
        if (step >= options.Steps) BeginSettling();
    }

    private void BeginSettling()
    {
        settling = true;
        // Whatever is held is let go in the coming frames.
        if (touching) Touch(touchAt, TouchPhase.Ended);
        if (keyHeld) input.KeyUp(key);
        touching = keyHeld = false;
    }

    private void Settle()
    {
        settled++;
        var busy = options.Busy?.Invoke() == true;
        // A few frames for the last touch and key to be let go, then as long as the app is busy.
        if (settled < 3 || (busy && settled < options.SettleFrames)) return;
        if (busy) host.Log.Warning($"monkey: the app was still busy {options.SettleFrames} frames after the last step");
        if (Report.Memory.Count == 0 || Report.Memory[^1].step != step) SampleMemory();
        IsFinished = true;
        Dispose();
        Finished?.Invoke(Report);
        host.Quit();
    }

    private void SampleMemory()
    {
        var raw = ResidentBytes();
        // The collector keeps garbage while memory is plentiful; what the app holds on to shows
        // after a full compacting collection, so that is what is compared.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var rss = ResidentBytes();
        Report.Memory.Add((step, rss));
        // The managed heap beside it tells a leak of objects from one of native memory.
        host.Log.Info($"monkey: step {step}, RSS {Mb(raw)} MB, {Mb(rss)} MB after a full collection, managed heap {Mb(GC.GetTotalMemory(false))} MB");
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The resident set of this process from /proc/self/status; 0 where there is none.</summary>
    public static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line[6..].Trim().Split(' ')[0];
                return long.TryParse(kb, out var v) ? v * 1024 : 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    private void Choose()
    {
        moveFrame = 0;
        Report.Actions++;
        // A new scene's controls are where they are seen only once it has run a frame.
        if (host.Time.FrameCount <= lastSceneFrame + 1 || host.Scenes.IsLoading)
        {
            Wait(2);
            return;
        }
        var controls = ControlLocator.VisibleControls(host, options.ControlLayers);
        controls.RemoveAll(c => options.Backgrounds.Contains(c.Name));
        var names = string.Join('\n', controls.Select(c => c.Name).Order(StringComparer.Ordinal));
        if (names != lastControls) controlsChangedFrame = host.Time.FrameCount;
        lastControls = names;
        var stuck = host.Time.FrameCount - controlsChangedFrame >= options.StuckFrames;

        var pick = PickMove(stuck, controls.Count > 0);
        switch (pick)
        {
            case MonkeyMove.TapControl or MonkeyMove.HoldControl or MonkeyMove.DragControl:
            {
                var c = PickControl(controls);
                Report.ControlsTouched[c.Name] = Report.ControlsTouched.GetValueOrDefault(c.Name) + 1;
                from = to = c.Centre;
                if (pick == MonkeyMove.TapControl) Begin(pick, 2, $"tap {c.Name}");
                else if (pick == MonkeyMove.HoldControl) Begin(pick, random.Next(8, 46), $"hold {c.Name}");
                else
                {
                    to = Clamp(from + RandomOffset(0.3f));
                    Begin(pick, random.Next(6, 25), $"drag {c.Name} {to.X - from.X:0} {to.Y - from.Y:0}");
                }
                // Touching changes the screen, or it does not: either way the count goes on.
                break;
            }
            case MonkeyMove.DragBackground:
                if (!TryBackgroundPoint(out from))
                {
                    Wait(random.Next(2, 10));
                    break;
                }
                to = Clamp(from + RandomOffset(0.4f));
                Begin(pick, random.Next(6, 31), $"drag background {from.X:0},{from.Y:0} {to.X - from.X:0} {to.Y - from.Y:0}");
                break;
            case MonkeyMove.PressKey:
                key = options.Keys[random.Next(options.Keys.Count)];
                Begin(pick, 2, $"key {key}");
                break;
            case MonkeyMove.HoldKey:
                key = options.Keys[random.Next(options.Keys.Count)];
                Begin(pick, random.Next(8, 61), $"hold key {key}");
                break;
            default:
                // Mostly short; now and then long enough for an ad's close button, a timer or an encode.
                Wait(random.NextDouble() < 0.08 ? random.Next(60, 241) : random.Next(2, 13));
                break;
        }
    }

    private MonkeyMove PickMove(bool stuck, bool anyControl)
    {
        var hasKeys = options.Keys.Count > 0;
        Span<float> weights =
        [
            anyControl ? (stuck ? 6f : 0.34f) : 0f, // tap a control
            anyControl ? 0.08f : 0f,                 // hold one
            anyControl ? 0.05f : 0f,                 // drag one
            0.10f,                                   // drag the background
            hasKeys ? 0.14f : 0f,                    // press a key
            hasKeys ? 0.05f : 0f,                    // hold a key
            stuck ? 0.05f : 0.24f,                   // wait
        ];
        var total = 0f;
        foreach (var w in weights) total += w;
        var r = (float)random.NextDouble() * total;
        for (var i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r < 0 && weights[i] > 0) return (MonkeyMove)i;
        }
        return MonkeyMove.Wait;
    }

    /// <summary>Controls touched less weigh more, so new ones (a popup's, a page's way out) are soon tried.</summary>
    private VisibleControl PickControl(List<VisibleControl> controls)
    {
        var total = 0.0;
        var weights = new double[controls.Count];
        for (var i = 0; i < controls.Count; i++)
        {
            var n = Report.ControlsTouched.GetValueOrDefault(controls[i].Name);
            weights[i] = 1.0 / ((1 + n) * (1 + n));
            total += weights[i];
        }
        var r = random.NextDouble() * total;
        for (var i = 0; i < controls.Count; i++)
        {
            r -= weights[i];
            if (r < 0) return controls[i];
        }
        return controls[^1];
    }

    private bool TryBackgroundPoint(out Vector2 at)
    {
        for (var i = 0; i < BackgroundTries; i++)
        {
            at = new Vector2((float)random.NextDouble() * (host.Screen.Width - 1), (float)random.NextDouble() * (host.Screen.Height - 1));
            if (ControlLocator.IsBackgroundAt(host, at, options.ControlLayers, options.Backgrounds)) return true;
        }
        at = default;
        return false;
    }

    private Vector2 RandomOffset(float ofScreen)
    {
        var size = MathF.Min(host.Screen.Width, host.Screen.Height) * ofScreen;
        return new Vector2(((float)random.NextDouble() * 2 - 1) * size, ((float)random.NextDouble() * 2 - 1) * size);
    }

    private Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, 0, host.Screen.Width - 1), Math.Clamp(p.Y, 0, host.Screen.Height - 1));

    private void Wait(int frames) => Begin(MonkeyMove.Wait, frames, null);

    private void Begin(MonkeyMove kind, int frames, string? what)
    {
        move = kind;
        moveLength = frames;
        moveFrame = 0;
        if (what != null)
        {
            host.Log.Info("monkey: " + what);
            ActionStarted?.Invoke(what);
        }
    }

    /// <summary>This frame of the action under way.</summary>
    private void Continue()
    {
        var last = moveFrame == moveLength - 1;
        switch (move)
        {
            case MonkeyMove.TapControl or MonkeyMove.HoldControl:
                if (moveFrame == 0) Touch(from, TouchPhase.Began);
                else if (last || !SameScene()) EndTouch();
                else Touch(from, TouchPhase.Stationary);
                break;
            case MonkeyMove.DragControl or MonkeyMove.DragBackground:
                if (moveFrame == 0) Touch(from, TouchPhase.Began);
                else if (last || !SameScene()) EndTouch();
                else Touch(Vector2.Lerp(from, to, moveFrame / (float)(moveLength - 2)), TouchPhase.Moved);
                break;
            case MonkeyMove.PressKey or MonkeyMove.HoldKey:
                if (moveFrame == 0) { input.KeyDown(key); keyHeld = true; }
                else if (last) { input.KeyUp(key); keyHeld = false; }
                break;
        }
        moveFrame++;
    }

    // A touch does not go on into another scene: it is let go there, and the action ends.
    private bool SameScene() => host.Time.FrameCount > lastSceneFrame;

    private void EndTouch()
    {
        Touch(touchAt, TouchPhase.Ended);
        touching = false;
        moveFrame = moveLength - 1;
    }

    private void Touch(Vector2 at, TouchPhase phase)
    {
        input.Touch(FingerId, at, phase);
        touchAt = at;
        touching = phase != TouchPhase.Ended;
    }

    private void OnLogLine(string line)
    {
        if (!line.StartsWith("warning: ", StringComparison.Ordinal) && !line.StartsWith("error: ", StringComparison.Ordinal)) return;
        lock (gate)
        {
            Report.Errors++;
            if (Report.FirstErrors.Count < 5) Report.FirstErrors.Add(line.Length > 300 ? line[..300] + "..." : line);
        }
    }

    /// <summary>Counts one more error that the log did not show, such as a broken file found at the end.</summary>
    public void CountError(string line) => OnLogLine(line.StartsWith("error: ", StringComparison.Ordinal) ? line : "error: " + line);

    public void Dispose() => host.Log.LineWritten -= OnLogLine;
}
