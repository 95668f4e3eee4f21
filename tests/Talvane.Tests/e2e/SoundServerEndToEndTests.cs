using System.Diagnostics;

namespace Talvane.Tests.E2e;

/// <summary>A sound server that goes away while the app runs (restarted, crashed) must not keep it from ending.</summary>
public sealed class SoundServerEndToEndTests
{
    [Fact]
    public void The_app_ends_after_its_sound_server_went_away()
    {
        using var run = new AppRun();
        var socket = Path.Combine(run.Dir, "pulse.sock");
        var runtime = Directory.CreateDirectory(Path.Combine(run.Dir, "pulse")).FullName;
        var psi = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
                     $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1", "--load=module-null-sink sink_name=gone" })
            psi.ArgumentList.Add(a);
        psi.Environment["PULSE_RUNTIME_PATH"] = runtime;
        psi.Environment["PULSE_STATE_PATH"] = runtime;
        psi.Environment["HOME"] = runtime;
        using var server = Process.Start(psi)!;
        try
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(socket), TimeSpan.FromSeconds(20)), "the sound server did not start");
            run.Environment["PULSE_SERVER"] = "unix:" + socket;
            // The run's own sink names are not on this server.
            run.Environment["PULSE_SINK"] = "gone";
            run.Environment["PULSE_SOURCE"] = "gone.monitor";
            var app = Task.Run(() => run.Run("wait 4\nquit\n"));
            var log = Path.Combine(run.DataDir, "talvane.log");
            var opened = SpinWait.SpinUntil(() => File.Exists(log) && File.ReadAllText(log).Contains("sound: device open"), TimeSpan.FromSeconds(60));
            server.Kill();
            Assert.True(opened, "the app never opened the sound device");

            // Before, closing the device waited for good on a thread that waited for the server.
            Assert.Equal(0, app.Result);
            Assert.Contains("window closed", File.ReadAllText(log));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }
}
