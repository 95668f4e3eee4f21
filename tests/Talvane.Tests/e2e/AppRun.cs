using System.Diagnostics;

namespace Talvane.Tests.E2e;

/// <summary>Runs the real app in its own process with a script and a data folder of its own.</summary>
public sealed class AppRun : IDisposable
{
    /// <param name="dataFolder">the data folder's path under <see cref="Dir"/>; "data" when null</param>
    public AppRun(string? dataFolder = null)
    {
        Dir = Directory.CreateTempSubdirectory("talvane-e2e").FullName;
        DataDir = Path.Combine(Dir, dataFolder ?? "data");
    }

    public string Dir { get; }
    public string DataDir { get; }
    public string Output { get; private set; } = "";

    /// <summary>Variables set for the app's process only, such as a PATH without a program.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    public string Shot(string name) => Path.Combine(Dir, name + ".png");

    /// <summary>Runs the script's lines; returns the exit code. Frames are fixed-step, so no timing can flake.</summary>
    public int Run(string script, params string[] extra)
    {
        var scriptFile = Path.Combine(Dir, "script.txt");
        File.WriteAllText(scriptFile, script.Replace("{dir}", Dir));
        var app = Path.Combine(AppContext.BaseDirectory, "Talvane.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { app, "--resources", RepoPaths.Resources, "--data-dir", DataDir, "--script", scriptFile, "--seed", "7" }.Concat(extra))
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the app did not finish its script"); }
        Output = outp.Result + err.Result;
        return p.ExitCode;
    }

    /// <summary>Runs the app with these options and no script; returns the exit code.</summary>
    public int RunOptions(params string[] options)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Talvane.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { app, "--resources", RepoPaths.Resources, "--data-dir", DataDir }.Concat(options))
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException("the app did not finish"); }
        StandardOutput = outp.Result;
        Output = outp.Result + err.Result;
        return p.ExitCode;
    }

    /// <summary>What the last run wrote to its standard output alone.</summary>
    public string StandardOutput { get; private set; } = "";

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
