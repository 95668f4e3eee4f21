/*
 * Runs the back-end with no device and a clock the test sets by hand, so plays end by computed
 * time and no real waiting is needed. After each move of the clock, Update is called before the
 * plays are checked. The same back-end is then used after Dispose and disposed again, and the log
 * must still hold each notice just once.
 */
using Tern;

namespace Talvane.Tests.Engine.Sound;

public sealed class SilentAudioBackendTests
{
    [Fact]
    public void Without_a_device_plays_last_their_length_and_nothing_throws()
    {
        var now = 0.0;
        using var log = new HostLog(console: false);
        var backend = new RaylibAudioBackend(log, openDevice: false, clock: () => now);
        var clip = Signal.Sine(440, 0.5f, 1.0);

        var once = backend.Play(clip, 1f, 1f, loop: false);
        var fast = backend.Play(clip, 1f, 2f, loop: false);
        var loop = backend.Play(clip, 1f, 1f, loop: true);
        var empty = backend.Play(new AudioClip("empty", Array.Empty<float>(), 1, 48000), 1f, 1f, loop: true);
        Assert.False(backend.HasDevice);
        Assert.True(once.IsPlaying && fast.IsPlaying && loop.IsPlaying);
        Assert.False(empty.IsPlaying);

        // At pitch 2 the one-second clip lasts 0.5 s, so at 0.6 only the fast play is over.
        now = 0.6;
        backend.Update();
        Assert.True(once.IsPlaying);
        Assert.False(fast.IsPlaying);

        now = 1.01;
        backend.Update();
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Volume = 0.5f;
        loop.Pitch = 0f;
        loop.Stop();
        loop.Stop();
        Assert.False(loop.IsPlaying);

        Assert.False(backend.Microphone.IsAvailable);
        Assert.False(backend.Microphone.IsRecording);
        backend.Microphone.Stop();
        backend.Dispose();
        var late = backend.Play(clip, 1f, 1f, loop: false);
        Assert.True(late.IsPlaying);
        // The late play began at 1.01 and would end at 2.01, so 2.5 is well past it.
        now = 2.5;
        backend.Update();
        Assert.False(late.IsPlaying);
        backend.Dispose();

        Assert.Single(log.Recent, l => l.Contains("running silent"));
        Assert.Single(log.Recent, l => l.Contains("no microphone"));
    }
}
