using System.Diagnostics;
using System.Runtime.InteropServices;
using Tern;

namespace Talvane.Tests.E2e;

/// <summary>The real app with data folders that cannot be written, and stopped by signals.</summary>
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FaultsEndToEndTests : IDisposable
{
    private const string NothingSaved = "nothing can be saved";
    private readonly string dir = Directory.CreateTempSubdirectory("talvane-faults").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const string CloseAdAndStep = """
        frames 5
        screenshot {dir}/start.png
        wait 2.1
        tap Ad_CloseButton
        tap Guns_NextButton
        tap Guns_NextButton
        frames 3
        quit
        """;

    [Fact]
    public void ADataFolderUnderAFileRunsOnAndSaysOnceThatNothingCanBeSaved()
    {
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        var run = Launch(CloseAdAndStep, Path.Combine(file, "sub"));

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, $"{file} is a file, not a folder");
        AssertNoticeShown();
    }

    [TmpfsFact]
    public void AReadOnlyDataFolderRunsOnAndSaysOnceThatNothingCanBeSaved()
    {
        using var disk = new Tmpfs("size=1m,ro");
        var run = Launch(CloseAdAndStep, Path.Combine(disk.Dir, "data"));

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, "Read-only file system");
        AssertNoticeShown();
    }

    [TmpfsFact]
    public void AFullDiskAtStartRunsOnAndSaysOnceThatNothingCanBeSaved()
    {
        using var disk = new Tmpfs("size=256k");
        Directory.CreateDirectory(Path.Combine(disk.Dir, "data"));
        disk.Fill();
        var run = Launch(CloseAdAndStep, Path.Combine(disk.Dir, "data"));

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, "No space left on device");
        AssertNoticeShown();
    }

    [TmpfsFact]
    public void ADiskThatFillsUpMidRunKeepsTheLogWholeAndTheRunGoing()
    {
        using var disk = new Tmpfs("size=2m");
        var data = Path.Combine(disk.Dir, "data");
        var run = Launch("""
            wait 2.5
            tap Ad_CloseButton
            tap Guns_NextButton
            tap Guns_NextButton
            tap Guns_NextButton
            frames 3
            quit
            """, data);
        Assert.True(run.WaitFor("scene \"guns\" loaded"), run.Output);
        disk.Fill();

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, "No space left on device");
        Assert.Contains("script: quit", run.Output);
        // What reached the log before the disk filled is whole lines.
        var log = File.ReadAllText(Path.Combine(data, "talvane.log"));
        Assert.Contains("scene \"guns\" loaded", log);
        Assert.EndsWith("\n", log);
    }

    [Theory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    public void ASignalEndsAScriptedRunCleanlyWithTheShellsCode(int signal, int code)
    {
        var run = Launch("wait 600", Path.Combine(dir, "data"));
        Assert.True(run.WaitFor("scene \"guns\" loaded"), run.Output);
        Assert.Equal(0, Kill(run.Process.Id, signal));

        Assert.Equal(code, run.Finish());
        Assert.Contains("window closed", run.Output);
        Assert.DoesNotContain("Unhandled", run.Output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":187")]
    public void WithoutADisplayTheUserGetsOneLineAndTheLogGetsTheStack(string? display)
    {
        var data = Path.Combine(dir, "data");
        var run = Launch("quit", data, display: display ?? "");

        Assert.Equal(1, run.Finish());
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("talvane: no display was found", line);
        Assert.Contains("xvfb-run -a ./talvane", line);
        Assert.Contains("at Tern.", File.ReadAllText(Path.Combine(data, "talvane.log")));
    }

    private static void AssertSaidOnce(AppProcess run, string why)
    {
        var lines = run.Output.Split('\n').Where(l => l.Contains(NothingSaved)).ToList();
        Assert.True(lines.Count == 1, run.Output);
        Assert.Contains(why, lines[0]);
        Assert.DoesNotContain("Unhandled", run.Output);
    }

    private void AssertNoticeShown()
    {
        // The red card at the top middle, over the ad.
        var shot = Image.Load(Path.Combine(dir, "start.png"));
        var c = shot.GetPixel(shot.Width / 2, (int)(shot.Height * 0.03f));
        Assert.True(c.R > 0.3f && c.R > 2 * c.G && c.R > 2 * c.B, $"top middle is {c}");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <param name="display">the DISPLAY the app sees; empty for none</param>
    private AppProcess Launch(string script, string dataDir, string? display = null)
    {
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script.Replace("{dir}", dir));
        // A shell that starts jobs in the background hands them Ctrl+C ignored; the app must see it as a terminal would send it.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "Talvane.dll"), "--resources", RepoPaths.Resources,
                     "--data-dir", dataDir, "--script", scriptFile, "--seed", "7" })
            psi.ArgumentList.Add(a);
        if (display == "") psi.Environment.Remove("DISPLAY");
        else if (display != null) psi.Environment["DISPLAY"] = display;
        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>A running app whose console output is collected as it comes.</summary>
    private sealed class AppProcess
    {
        private readonly object gate = new();
        private readonly System.Text.StringBuilder output = new();

        public AppProcess(Process p)
        {
            Process = p;
            p.OutputDataReceived += (_, e) => Add(e.Data);
            p.ErrorDataReceived += (_, e) => Add(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public Process Process { get; }
        public string Output { get { lock (gate) return output.ToString(); } }

        private void Add(string? line)
        {
            if (line == null) return;
            lock (gate)
            {
                output.Append(line).Append('\n');
                Monitor.PulseAll(gate);
            }
        }

        /// <summary>Waits for a line of output with the text; false after a minute without it.</summary>
        public bool WaitFor(string text)
        {
            var deadline = DateTime.UtcNow.AddMinutes(1);
            lock (gate)
            {
                while (!output.ToString().Contains(text))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || Process.HasExited) return output.ToString().Contains(text);
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
                }
                return true;
            }
        }

        public int Finish()
        {
            if (!Process.WaitForExit(120_000))
            {
                Process.Kill(true);
                throw new TimeoutException("the app did not finish: " + Output);
            }
            Process.WaitForExit();
            var code = Process.ExitCode;
            Process.Dispose();
            return code;
        }
    }
}
