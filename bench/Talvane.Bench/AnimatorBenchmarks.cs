using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tern;

namespace Talvane.Bench;

/// <summary>
/// One animator evaluation of a rifle-sized rig: 24 parts, each moved and turned by every clip.
/// Playing holds one looping state; Fading blends two states on the base layer (nearly all the
/// time) under an override layer, the heaviest case a rig meets.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const int Parts = 24;
    private Animator playing = null!, fading = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("bench", s =>
        {
            playing = Rig(s, "Playing", upper: false);
            fading = Rig(s, "Fading", upper: true);
        });
        host.Scenes.LoadNow("bench");
        for (var i = 0; i < 120; i++) { playing.Evaluate(1f / 60f); fading.Evaluate(1f / 60f); }
    }

    private static Animator Rig(Scene s, string name, bool upper)
    {
        var root = s.CreateObject(name);
        for (var i = 0; i < Parts; i++) s.CreateObject("P" + i, root);
        root.AddComponent<Sink>();
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Clip("idle", 1f, 1f));
        if (upper)
        {
            var aim = layer.AddState("Aim", Clip("aim", 1.3f, 2f));
            // Ten-second fades back and forth keep the layer blending two clips almost all the time.
            idle.AddTransition(aim).AtExitTime(0.5f).Fade(10f);
            aim.AddTransition(idle).AtExitTime(0.5f).Fade(10f);
            var l = c.AddLayer("Upper");
            l.DefaultWeight = 0.7f;
            l.AddState("Hold", Clip("hold", 0.8f, 3f));
        }
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;
        return anim;
    }

    private sealed class Sink : Component
    {
        public int Count;
        public void Tick() => Count++;
    }

    private static AnimationClip Clip(string name, float length, float amount)
    {
        var clip = new AnimationClip(name, length, loop: true);
        for (var i = 0; i < Parts; i++)
        {
            var path = "P" + i;
            clip.AddPosition(path, Interpolation.Smooth,
                new Vector3Key(0, Vector3.Zero), new Vector3Key(length / 2, new Vector3(amount, i, 0)), new Vector3Key(length, Vector3.Zero));
            clip.AddEulerRotation(path, Interpolation.Linear,
                new Vector3Key(0, Vector3.Zero), new Vector3Key(length, new Vector3(0, 90 * amount, 0)));
        }
        return clip.AddEvent(length / 3, "Tick");
    }

    [Benchmark(Baseline = true)]
    public void Playing() => playing.Evaluate(1f / 60f);

    [Benchmark]
    public void Fading() => fading.Evaluate(1f / 60f);
}
