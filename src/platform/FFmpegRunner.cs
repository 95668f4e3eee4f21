using System.Collections.Concurrent;

using System.Diagnostics;
using System.Globalization;
using Tern;

namespace Talvane;

/// <summary>
/// Runs the system's ffmpeg as a child process with an argument list (never through a shell, so
/// paths with spaces work) and hands its reports to the registered handler, one per frame, in the
/// order they happened, finish last. Progress comes from ffmpeg's "-progress pipe:1" lines as a
/// percentage of the expected duration. A run that fails, exits non-zero, leaves no output or hangs
/// (writes nothing for <see cref="stallSeconds"/>) is a failure report. The scene's end (also the app's) kills a running encode and removes its half file.
/// </summary>
public sealed class FFmpegRunner : Component
{
    /// <summary>The program run; a bare name is looked up on the PATH.</summary>
    public string program = "ffmpeg";

    /// <summary>An encode that writes nothing for this long has hung and is stopped; ffmpeg reports its progress twice a second.</summary>
    public float stallSeconds = 60f;

    private readonly ConcurrentQueue<Action<IFFmpegHandler>> reports = new();
    private readonly object gate = new();
    private Process? process;
    private string? runningOutput;
    private bool cancelled;

    /// <summary>The runner of the current scene; set on creation.</summary>
    public static FFmpegRunner? instance { get; private set; }

    /// <summary>The one handler that gets the reports; the last registration wins.</summary>
    public IFFmpegHandler? handler { get; set; }

    /// <summary>The child process of the running encode, while it runs.</summary>
    internal int? processId { get { lock (gate) return process?.Id; } }

    /// <summary>Reports waiting for their frame.</summary>
    internal int pendingReports => reports.Count;

    /// <summary>An encode has been started and its finish report has not been handed over yet.</summary>
    public bool isRunning { get; private set; }

    protected override void OnCreate() => instance = this;

    /// <summary>
    /// Starts ffmpeg with <paramref name="arguments"/> in the background and returns at once.
    /// <paramref name="output"/> is the file it must write; <paramref name="durationSeconds"/> turns
    /// its progress into a percentage.
    /// </summary>
    public void Run(IReadOnlyList<string> arguments, string output, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (isRunning) throw new InvalidOperationException("an encode is already running");
        isRunning = true;
        cancelled = false;
        runningOutput = output;
        var exe = Resolve(program);
        var thread = new Thread(() => Work(exe, arguments, output, durationSeconds)) { IsBackground = true, Name = "ffmpeg runner" };
        thread.Start();
    }

    /// <summary>The full path of <paramref name="name"/> on the PATH; null when it is not there.</summary>
    internal static string? Resolve(string name)
    {
        if (Path.IsPathRooted(name) || name.Contains(Path.DirectorySeparatorChar)) return File.Exists(name) ? Path.GetFullPath(name) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }

    private void Work(string? exe, IReadOnlyList<string> arguments, string output, float duration)
    {
        reports.Enqueue(h => h.OnStart());
        try
        {
            // An older file under the same name must not pass for this encode's result.
            TryDelete(output);
            if (exe == null)
            {
                reports.Enqueue(h => h.OnFailure($"ffmpeg was not found: \"{program}\" is not on the PATH"));
                return;
            }
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
            foreach (var a in new[] { "-hide_banner", "-nostdin", "-nostats", "-progress", "pipe:1" }) psi.ArgumentList.Add(a);
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            Process p;
            // Kept with the app's other children, so a crash or an exit does not leave the encoder running.
            try { p = ChildProcesses.Start(psi); }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                reports.Enqueue(h => h.OnFailure($"ffmpeg could not be started ({exe}): {ex.Message}"));
                return;
            }
            using (p)
            {
                lock (gate)
                {
                    process = p;
                    if (cancelled) TryKill(p);
                }
                p.StandardInput.Close();
                var tail = new Queue<string>();
                var heard = Environment.TickCount64;
                var stalled = false;
                var stallMs = (long)(stallSeconds * 1000);
                using var watch = new Timer(_ =>
                {
                    if (Environment.TickCount64 - Volatile.Read(ref heard) <= stallMs || stalled) return;
                    stalled = true;
                    TryKill(p);
                }, null, 250, 250);
                var errors = Task.Run(() =>
                {
                    while (p.StandardError.ReadLine() is { } line)
                    {
                        Volatile.Write(ref heard, Environment.TickCount64);
                        lock (tail)
                        {
                            tail.Enqueue(line);
                            if (tail.Count > 8) tail.Dequeue();
                        }
                    }
                });
                var lastPercent = -1;
                while (p.StandardOutput.ReadLine() is { } line)
                {
                    Volatile.Write(ref heard, Environment.TickCount64);
                    if (Percent(line, duration) is not { } percent || percent == lastPercent) continue;
                    lastPercent = percent;
                    var text = percent + "%";
                    reports.Enqueue(h => h.OnProgress(text));
                }
                p.WaitForExit();
                errors.Wait();
                ChildProcesses.Forget(p);
                lock (gate) process = null;
                string why;
                lock (tail) why = string.Join(" | ", tail);
                if (stalled && !cancelled)
                {
                    TryDelete(output);
                    reports.Enqueue(h => h.OnFailure($"the encode was stopped: ffmpeg wrote nothing for {stallSeconds:0.#} s"));
                }
                else if (cancelled)
                {
                    TryDelete(output);
                    reports.Enqueue(h => h.OnFailure("the encode was stopped"));
                }
                else if (p.ExitCode is var code && code != 0)
                {
                    // A child ended by a signal exits with 128 + its number.
                    var ended = !OperatingSystem.IsWindows() && code is > 128 and < 160 ? $"ffmpeg was stopped by signal {code - 128}" : $"ffmpeg failed with exit code {code}";
                    reports.Enqueue(h => h.OnFailure($"{ended}: {why}"));
                }
                else if (!File.Exists(output) || new FileInfo(output).Length == 0)
                    reports.Enqueue(h => h.OnFailure($"ffmpeg wrote no video to {output}: {why}"));
                else reports.Enqueue(h => h.OnSuccess("ffmpeg finished: " + output));
            }
        }
        catch (Exception ex)
        {
            reports.Enqueue(h => h.OnFailure("the encode failed: " + ex.Message));
        }
        finally
        {
            reports.Enqueue(h => h.OnFinish());
        }
    }

    /// <summary>The share of <paramref name="duration"/> that an "out_time_us=" line says is done, 100 at the end; null for other lines.</summary>
    internal static int? Percent(string line, float duration)
    {
        const string key = "out_time_us=";
        if (line == "progress=end") return 100;
        if (!line.StartsWith(key, StringComparison.Ordinal) || duration <= 0) return null;
        if (!long.TryParse(line.AsSpan(key.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var us) || us < 0) return null;
        return (int)Math.Clamp(us / 1e6 / duration * 100, 0, 100);
    }

    /// <summary>One report a frame, on the main thread.</summary>
    protected override void Update()
    {
        if (!reports.TryDequeue(out var report)) return;
        var finished = false;
        var target = handler;
        try
        {
            if (target != null) report(new Watch(target, () => finished = true));
            else report(new Watch(NullHandler.Instance, () => finished = true));
        }
        finally
        {
            if (finished) isRunning = false;
        }
    }

    /// <summary>Kills a running encode; its half-written output is removed. The finish report still comes.</summary>
    public void Cancel()
    {
        lock (gate)
        {
            cancelled = true;
            if (process != null) TryKill(process);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (!isRunning) return;
        Cancel();
        Process? p;
        lock (gate) p = process;
        try { p?.WaitForExit(3000); } catch (InvalidOperationException) { }
        try { if (runningOutput != null && File.Exists(runningOutput)) File.Delete(runningOutput); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"could not remove {runningOutput}: {ex.Message}"); }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void TryKill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Passes a report on and notes the finish.</summary>
    private sealed class Watch(IFFmpegHandler inner, Action finished) : IFFmpegHandler
    {
        public void OnStart() => inner.OnStart();
        public void OnProgress(string text) => inner.OnProgress(text);
        public void OnFailure(string text) => inner.OnFailure(text);
        public void OnSuccess(string text) => inner.OnSuccess(text);
        public void OnFinish()
        {
            finished();
            inner.OnFinish();
        }
    }

    private sealed class NullHandler : IFFmpegHandler
    {
        public static readonly NullHandler Instance = new();
        public void OnStart() { }
        public void OnProgress(string text) { }
        public void OnFailure(string text) { }
        public void OnSuccess(string text) { }
        public void OnFinish() { }
    }
}
