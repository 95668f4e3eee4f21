/*
 * Checks the light list that RenderQueue.Gather collects from a scene's Light and AmbientLight
 * components. Each test describes a scene in a callback, and the Gather helper loads it and
 * returns the queue's Lighting; no camera or Build is needed. The list is ordered by light type,
 * not by creation, so indexes into it follow that order. The default rig appears only when the
 * scene has neither an active light nor an ambient.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Rendering;

public sealed class SceneLightingTests
{
    private static SceneLighting Gather(Action<Scene> build)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("l", build);
        var queue = new RenderQueue();
        queue.Gather(host.Scenes.LoadNow("l"));
        return queue.Lighting;
    }

    [Fact]
    public void ASceneWithoutLightsGetsTheDefaultRig()
    {
        // The scene does hold a light, but a disabled one counts as none.
        var l = Gather(s => s.CreateObject("Off").AddComponent<Light>().Enabled = false);

        Assert.True(l.IsDefault);
        Assert.Equal(2, l.Count);
        Assert.Equal(SceneLighting.DefaultKeyDirection, l[0].Direction);
        Assert.Equal(SceneLighting.DefaultFillDirection, l[1].Direction);
        Assert.Equal(0, l[1].Specular);
        Assert.Equal(new Vector3(0.34f, 0.37f, 0.42f), l.SkyColor);
    }

    [Fact]
    public void LightsComeFromTheirComponentsAndTransforms()
    {
        var l = Gather(s =>
        {
            var sun = s.CreateObject("Sun");
            // The view direction here is straight down, parallel to the usual Y up vector, so
            // another up is needed to fix the rotation.
            sun.Transform.LookAt(new Vector3(0, -1, 0), Vector3.UnitZ);
            var d = sun.AddComponent<Light>();
            d.Color = new Color(1, 0.5f, 0.25f);
            d.Intensity = 2;
            var lamp = s.CreateObject("Lamp");
            lamp.Transform.Position = new Vector3(1, 2, 3);
            lamp.Transform.LookAt(new Vector3(1, 2, 10));
            var spot = lamp.AddComponent<Light>();
            spot.Type = LightType.Spot;
            spot.Range = 7;
            spot.SpotAngle = 60;
        });

        Assert.False(l.IsDefault);
        Assert.Equal(2, l.Count);
        // A directional light's direction points towards it: up, for a sun shining down.
        Assert.Equal(LightType.Directional, l[0].Type);
        Assert.True(Vector3.Distance(Vector3.UnitY, l[0].Direction) < 1e-5f, $"{l[0].Direction}");
        // Colour is multiplied by intensity: (1, 0.5, 0.25) * 2.
        Assert.Equal(new Vector3(2, 1, 0.5f), l[0].Color);
        // A spot light's points the way it shines.
        Assert.Equal((LightType.Spot, new Vector3(1, 2, 3), 7f), (l[1].Type, l[1].Position, l[1].Range));
        Assert.True(Vector3.Distance(Vector3.UnitZ, l[1].Direction) < 1e-5f, $"{l[1].Direction}");
        // SpotAngle is the full cone, so the outer cosine is that of half of 60 degrees, or pi /
        // 6. The inner cone is narrower and its cosine therefore larger.
        Assert.Equal(MathF.Cos(MathF.PI / 6), l[1].SpotCosOuter, 5);
        Assert.True(l[1].SpotCosInner > l[1].SpotCosOuter);
        // Lights without an ambient component get no ambient.
        Assert.Equal(Vector3.Zero, l.SkyColor);
    }

    [Fact]
    public void AnAmbientAloneReplacesTheRigAndLightsPastTheMaximumAreDropped()
    {
        var onlyAmbient = Gather(s => s.CreateObject("Amb").AddComponent<AmbientLight>().SkyColor = new Color(0.5f, 0.5f, 0.5f));
        // One ambient is enough to switch the rig off, even with no lights in the list.
        Assert.Equal((false, 0, new Vector3(0.5f)), (onlyAmbient.IsDefault, onlyAmbient.Count, onlyAmbient.SkyColor));

        var many = Gather(s =>
        {
            // Each light's x is its creation index, so the position of the last entry shows that
            // the first MaxLights were kept and the two after them dropped.
            for (var i = 0; i < SceneLighting.MaxLights + 2; i++)
            {
                var o = s.CreateObject("L" + i);
                o.Transform.Position = new Vector3(i, 0, 0);
                o.AddComponent<Light>().Type = LightType.Point;
            }
        });
        Assert.Equal(SceneLighting.MaxLights, many.Count);
        Assert.Equal(SceneLighting.MaxLights - 1, many[SceneLighting.MaxLights - 1].Position.X);
        Assert.Throws<ArgumentOutOfRangeException>(() => many[SceneLighting.MaxLights]);
    }

    [Fact]
    public void LightsAreListedByTypeKeepingSceneOrderWithinAType()
    {
        var l = Gather(s =>
        {
            var types = new[] { LightType.Spot, LightType.Point, LightType.Directional, LightType.Point };
            for (var i = 0; i < types.Length; i++)
            {
                var o = s.CreateObject("L" + i);
                o.Transform.Position = new Vector3(i, 0, 0);
                var light = o.AddComponent<Light>();
                light.Type = types[i];
                // The first point light makes no highlights.
                if (i == 1) light.Specular = 0;
            }
        });

        Assert.Equal((1, 2, 1), (l.DirectionalCount, l.PointCount, l.SpotCount));
        // Bit i belongs to entry i of the sorted list. The point light without highlights was
        // created second and is also entry 1 after sorting, so bit 1 is clear and bits 0, 2 and 3
        // are set.
        Assert.Equal(0b1101, l.SpecularMask);
        // Directional (x = 2), then the points in scene order (1, 3), then the spot (0).
        Assert.Equal(new[] { 2f, 1f, 3f, 0f }, Enumerable.Range(0, l.Count).Select(i => l[i].Position.X));
    }
}
