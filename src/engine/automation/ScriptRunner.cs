using System.Numerics;

namespace Tern;

/// <summary>
/// Drives a running app from a script, one step a line: waits, taps, holds and drags on named
/// controls, keys, screenshots and waits for log lines. The host calls <see cref="BeforeFrame"/>
/// once per frame before stepping; screenshots are taken when the frame has been rendered.
/// A step that cannot be done ends the run with exit code 1; the end of the script or a
/// <c>quit</c> ends it with 0. Either way the host is asked to quit.
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    private const int FingerId = 0;

    private readonly EngineHost host;
    private readonly InjectedInput input;
    private readonly List<ScriptStep> steps;
    private readonly string? parseError;
    private readonly object logGate = new();
    // Log lines since the last waiting step ended: the lines that a tap or a key caused count for the next until-log.
    private readonly List<string> logSinceLastWait = new();

    private int index;
    private bool started;
    private long lastFrameSeen = -1;
    private double clock;

    // The current step's progress.
    private double stepStart;
    private long stepStartFrame;
    private Vector2 touchStart, touchAt;
    private string? shotPending;
    private string? shotProblem;
    private bool shotDone;

    // One touch and one key event per frame, so consecutive steps never merge into one frame.
    private long touchFrame = -1, keyFrame = -1;

    // A scene's controls are where a user sees them only once it has run a frame (anchors, layout).
    private Scene? lastScene;
    private long lastSceneFrame = -1;

    /// <param name="input">the injected input that the host polls</param>
    /// <param name="script">the steps, one a line</param>
    public ScriptRunner(EngineHost host, InjectedInput input, string script) : this(host, input, script, null) { }

    private ScriptRunner(EngineHost host, InjectedInput input, string script, string? loadError)
    {
        this.host = host;
        this.input = input;
        steps = ScriptParser.Parse(script.Replace("\r", ""), out parseError) ?? new List<ScriptStep>();
        parseError = loadError ?? parseError;
        host.Log.LineWritten += OnLogLine;
        host.FrameEnded += OnFrameEnded;
    }

    /// <summary>A runner for a script file; a file that cannot be read fails the run on the first frame.</summary>
    public static ScriptRunner FromFile(EngineHost host, InjectedInput input, string path)
    {
        try { return new ScriptRunner(host, input, File.ReadAllText(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ScriptRunner(host, input, "", $"cannot read script \"{path}\": {ex.Message}");
        }
    }

    public bool IsFinished { get; private set; }
    /// <summary>0 when the script ran to its end or to <c>quit</c>, 1 when a step failed.</summary>
    public int ExitCode { get; private set; }
    /// <summary>Why the run failed, naming the line; null while it has not.</summary>
    public string? FailureMessage { get; private set; }

    /// <summary>Runs the steps that are due; call once per frame, before the host steps the frame.</summary>
    public void BeforeFrame()
    {
        if (IsFinished) return;
        AdvanceClock();
        if (host.Scenes.Current != lastScene)
        {
            lastScene = host.Scenes.Current;
            lastSceneFrame = Frame;
        }
        if (parseError != null)
        {
            Fail(parseError);
            return;
        }

        while (index < steps.Count)
        {
            var step = steps[index];
            bool done;
            string? problem;
            try { done = Advance(step, out problem); }
            catch (Exception ex) { done = false; problem = ex.Message; }
            if (problem != null)
            {
                Fail($"line {step.LineNumber}: \"{step.Text}\": {problem}");
                return;
            }
            if (!done) return;
            host.Log.Info("script: " + step.Text);
            if (step.Command is ScriptCommand.Wait or ScriptCommand.Frames or ScriptCommand.UntilLog)
                lock (logGate) logSinceLastWait.Clear();
            index++;
            started = false;
            if (IsFinished) return;
        }
        Finish(0);
    }

    /// <summary>
    /// Takes a screenshot the script asked for from the frame just rendered. Hosts that can read the
    /// frame only before presenting call this there; otherwise it happens when the frame ends.
    /// </summary>
    public void CaptureFrame()
    {
        var path = shotPending;
        if (path == null) return;
        shotPending = null;
        try
        {
            var frame = host.Render.ReadPixels();
            AtomicFile.Write(Path.GetFullPath(path), ImageEncoder.EncodePng(frame));
        }
        catch (Exception ex) { shotProblem = $"cannot write \"{path}\": {ex.Message}"; }
        shotDone = true;
    }

    private void OnFrameEnded() => CaptureFrame();

    private void OnLogLine(string line)
    {
        lock (logGate)
        {
            logSinceLastWait.Add(line);
            // A long step with a chatty app must not grow without end; the newest lines matter most.
            if (logSinceLastWait.Count > 4000) logSinceLastWait.RemoveRange(0, 2000);
        }
    }

    /// <summary>Host time in double precision, so long runs do not blur the waits.</summary>
    private void AdvanceClock()
    {
        var frame = host.Time.FrameCount;
        if (frame == lastFrameSeen) return;
        clock = frame == lastFrameSeen + 1 && lastFrameSeen >= 0 ? clock + host.Time.UnscaledDeltaTime : host.Time.UnscaledTime;
        lastFrameSeen = frame;
    }

    private double Elapsed => clock - stepStart;
    private bool Reached(double seconds) => Elapsed >= seconds - 1e-6;
    private long Frame => host.Time.FrameCount;

    /// <summary>Moves a step on by one frame; true when it is done and the next may start at once.</summary>
    private bool Advance(ScriptStep step, out string? problem)
    {
        problem = null;
        var first = !started;
        var touches = step.Command is ScriptCommand.Tap or ScriptCommand.Hold or ScriptCommand.Drag;
        var keys = step.Command is ScriptCommand.Key or ScriptCommand.KeyDown or ScriptCommand.KeyUp;
        // Wait for a frame free of the previous step's input before starting.
        if (first && ((touches && (touchFrame == Frame || Frame <= lastSceneFrame)) || (keys && keyFrame == Frame))) return false;
        if (first)
        {
            started = true;
            stepStart = clock;
            stepStartFrame = Frame;
            shotDone = false;
            shotProblem = null;
        }

        switch (step.Command)
        {
            case ScriptCommand.Wait:
                return Reached(step.Seconds);

            case ScriptCommand.Frames:
                return Frame - stepStartFrame >= step.Frames;

            case ScriptCommand.Tap:
                if (first) return BeginTouch(step.Argument, ref problem);
                Touch(touchStart, TouchPhase.Ended);
                return true;

            case ScriptCommand.Hold:
                if (first) return BeginTouch(step.Argument, ref problem);
                if (!Reached(step.Seconds)) { Touch(touchStart, TouchPhase.Stationary); return false; }
                Touch(touchStart, TouchPhase.Ended);
                return true;

            case ScriptCommand.Drag:
                if (first) return BeginTouch(step.Argument, ref problem);
            {
                // The moves cover the whole offset, so the end adds none: readers that skip it still see all of it.
                var end = touchStart + step.Offset;
                if (touchAt == end) { Touch(end, TouchPhase.Ended); return true; }
                Touch(Reached(step.Seconds) ? end : touchStart + step.Offset * (float)(Elapsed / step.Seconds), TouchPhase.Moved);
                return false;
            }

            case ScriptCommand.Key:
                if (first) { input.KeyDown(step.Key); keyFrame = Frame; return false; }
                input.KeyUp(step.Key);
                keyFrame = Frame;
                return true;

            case ScriptCommand.KeyDown:
                input.KeyDown(step.Key);
                keyFrame = Frame;
                return true;

            case ScriptCommand.KeyUp:
                input.KeyUp(step.Key);
                keyFrame = Frame;
                return true;

            case ScriptCommand.Screenshot:
                if (first) { shotPending = step.Argument; return false; }
                if (!shotDone) return false;
                problem = shotProblem;
                return problem == null;

            case ScriptCommand.UntilLog:
                lock (logGate)
                    if (logSinceLastWait.Any(l => l.Contains(step.Argument, StringComparison.Ordinal))) return true;
                if (Reached(step.Seconds)) problem = $"no log line with \"{step.Argument}\" within {step.Seconds:0.###} s";
                return false;

            case ScriptCommand.Quit:
                Finish(0);
                return true;

            default:
                problem = "unknown step";
                return false;
        }
    }

    private bool BeginTouch(string name, ref string? problem)
    {
        if (!ControlLocator.TryFindCentre(host, name, out var centre, out var cover))
        {
            problem = $"no visible control \"{name}\"";
            return false;
        }
        // A touch there would press the cover, not the control: the step cannot be done.
        if (cover != null)
        {
            problem = $"\"{name}\" is covered by {cover}";
            return false;
        }
        touchStart = centre;
        Touch(centre, TouchPhase.Began);
        return false;
    }

    private void Touch(Vector2 at, TouchPhase touchPhase)
    {
        input.Touch(FingerId, at, touchPhase);
        touchAt = at;
        touchFrame = Frame;
    }

    private void Fail(string message)
    {
        FailureMessage = message;
        host.Log.Error("script: " + message);
        Finish(1);
    }

    private void Finish(int exitCode)
    {
        IsFinished = true;
        ExitCode = exitCode;
        host.Quit();
        Dispose();
    }

    /// <summary>Stops listening to the host; done by itself when the run ends.</summary>
    public void Dispose()
    {
        host.Log.LineWritten -= OnLogLine;
        host.FrameEnded -= OnFrameEnded;
    }
}
