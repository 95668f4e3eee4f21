using System.Diagnostics;
using Tern;

namespace Talvane.Tests.Engine.Sound;

/// <summary>The process's one sound device, opened once for every test that needs it (tests/sound-env.sh provides it).</summary>
public sealed class SoundDeviceFixture : IDisposable
{
    public SoundDeviceFixture()
    {
        Log = new HostLog(console: false);
        Backend = new RaylibAudioBackend(Log);
    }

    /// <summary>
    /// The longest wait for something the device does in real time. Waits end as soon as it
    /// happens, so this costs nothing on a quiet machine and covers one busy with builds.
    /// </summary>
    public const double Patience = 20;

    public HostLog Log { get; }
    public RaylibAudioBackend Backend { get; }

    public void RequireDevice() =>
        Assert.True(Backend.HasDevice, "no sound device: run tests/sound-env.sh start first\n" + string.Join("\n", Log.Recent));

    /// <summary>Runs frames of the back-end against the real device until the condition holds or the time is up.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Backend.Update();
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }

    /// <summary>Runs frames for a while; the device plays in real time.</summary>
    public void Pump(double seconds) => PumpUntil(() => false, seconds);

    public void Dispose()
    {
        Backend.Dispose();
        Log.Dispose();
    }
}
