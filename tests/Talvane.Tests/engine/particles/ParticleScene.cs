using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Particles;

/// <summary>A headless host whose scene holds a camera at z = 10 looking along -z and one object with a particle system.</summary>
public sealed class ParticleScene : IDisposable
{
    private ParticleScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public ParticleSystem System => Scene.Find("Emitter")!.GetComponent<ParticleSystem>()!;
    public Camera Camera => Scene.Find("Camera")!.GetComponent<Camera>()!;
    public BillboardView View => BillboardView.From(Camera);

    /// <summary>The system is seeded and emits nothing until <paramref name="setup"/> says otherwise.</summary>
    public static ParticleScene Create(Action<ParticleSystem> setup, float frameTime = 1f / 60f, string? resources = null)
    {
        var host = HeadlessHost.Create(resourcesRoot: resources);
        host.FrameTime = frameTime;
        host.Scenes.Register("particles", s =>
        {
            var cam = s.CreateObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 10);
            var ps = s.CreateObject("Emitter").AddComponent<ParticleSystem>();
            ps.Seed = 7;
            ps.RateOverTime = 0;
            ps.Duration = 100;
            ps.StartLifetime = 100;
            setup(ps);
        });
        host.Scenes.LoadNow("particles");
        return new ParticleScene(host);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A straight shot along the object's forward axis from its origin: a cone without opening or radius.</summary>
    public static void Straight(ParticleSystem ps, float speed)
    {
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 0;
        ps.ShapeRadius = 0;
        ps.StartSpeed = speed;
    }
}
