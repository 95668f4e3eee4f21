using System.Diagnostics;

namespace Talvane;

/// <summary>
/// The helper processes the app started, ended with their whole tree when the app exits, so that
/// no ffmpeg outlives it. A closed window, Ctrl+C and an unhandled error all pass through here.
/// </summary>
public static class ChildProcesses
{
    private static readonly HashSet<Process> running = [];

    static ChildProcesses()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => EndAll();
    }

    /// <summary>Starts a program with an argument list (never a shell) and keeps it until <see cref="End"/>.</summary>
    public static Process Start(ProcessStartInfo info)
    {
        info.UseShellExecute = false;
        var p = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {info.FileName}");
        lock (running) running.Add(p);
        return p;
    }

    /// <summary>Forgets a process that ended by itself; its owner disposes it.</summary>
    public static void Forget(Process p)
    {
        lock (running) running.Remove(p);
    }

    /// <summary>Ends the process and its children, if still running, and forgets it.</summary>
    public static void End(Process p)
    {
        lock (running) running.Remove(p);
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(2000);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { /* already gone */ }
        p.Dispose();
    }

    public static int Count { get { lock (running) return running.Count; } }

    /// <summary>Whether the process of that id is among the kept children.</summary>
    public static bool Holds(int pid)
    {
        lock (running) return running.Any(p => { try { return p.Id == pid; } catch (InvalidOperationException) { return false; } });
    }

    public static void EndAll()
    {
        Process[] all;
        lock (running) all = running.ToArray();
        foreach (var p in all) End(p);
    }
}
