using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Animation;

/// <summary>
/// A headless scene holding "Rig" (animator and event sink) with "Rig/Rifle" and "Rig/Rifle/Bolt"
/// below it, stepped by a fixed frame time that is exact in binary.
/// </summary>
public sealed class AnimRig
{
    private AnimRig(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public GameObject Root => Scene.Find("Rig")!;
    public Transform Rifle => Root.FindChild("Rifle")!.Transform;
    public Transform Bolt => Root.FindChild("Rifle/Bolt")!.Transform;
    public Animator Animator => Root.GetComponent<Animator>()!;
    public EventSink Sink => Root.GetComponent<EventSink>()!;

    public static AnimRig Create(AnimatorController controller, float frameTime = 0.125f, Action<GameObject>? extra = null)
    {
        var host = HeadlessHost.Create();
        host.FrameTime = frameTime;
        host.Scenes.Register("anim", s =>
        {
            var root = s.CreateObject("Rig");
            var rifle = s.CreateObject("Rifle", root);
            s.CreateObject("Bolt", rifle);
            root.AddComponent<EventSink>();
            root.AddComponent<Animator>().Controller = controller;
            extra?.Invoke(root);
        });
        host.Scenes.LoadNow("anim");
        return new AnimRig(host);
    }

    public void Frames(int n) => Host.RunFrames(n);

    public string State(int layer = 0) => Animator.GetCurrentStateInfo(layer).Name;

    /// <summary>A clip that holds one local position of an object.</summary>
    public static AnimationClip Hold(string name, string path, float x, float length = 1f, bool loop = false) =>
        new AnimationClip(name, length, loop).AddPosition(path, Interpolation.Linear, new Vector3Key(0, new Vector3(x, 0, 0)));

    /// <summary>A clip that moves an object along x from 0 to <paramref name="x"/> over its length.</summary>
    public static AnimationClip Ramp(string name, string path, float x, float length = 1f, bool loop = false) =>
        new AnimationClip(name, length, loop).AddPosition(path, Interpolation.Linear,
            new Vector3Key(0, Vector3.Zero), new Vector3Key(length, new Vector3(x, 0, 0)));
}
