/*
 * Checks that a weather object keeps to the view camera, using a made-up weather built from the
 * parts a test asks for. Rig registers and starts that weather, runs one frame and hands back the
 * run, the weather's root and the camera; the test then inspects or moves things and disposes the
 * run. The weather is started through the static EffectsController.instance, so the class sits in
 * a shared collection, whose classes xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Effects;

[Collection(TestScenes.Statics)]
public class WeatherFollowTests
{
    private static (EffectsRun run, GameObject root, Camera view) Rig(Action<Scene, GameObject> parts)
    {
        var run = EffectsRun.Create(loader => loader.RegisterTemplate(new Template("Weather/Test", (s, parent) =>
        {
            var root = s.CreateObject("Test", parent);
            root.AddComponent<WeatherFollow>();
            parts(s, root);
            return root;
        })));
        var view = run.Cameras[0].GetComponent<Camera>()!;
        view.Transform.Position = new Vector3(1, 1.6f, 2);
        // The controller is asked for "Test", which the loader knows as "Weather/Test". The
        // spawned root is then found as "Test_WeatherEffect", not under the name the template gave
        // it.
        EffectsController.instance!.applyWeatherEffect("Test");
        run.Host.RunFrames(1);
        return (run, run.Scene.Find("Test_WeatherEffect")!, view);
    }

    [Fact]
    public void The_weather_takes_the_view_cameras_place_and_turn_every_frame()
    {
        var (run, root, view) = Rig((_, _) => { });
        using var _ = run;
        Assert.Same(view, root.GetComponent<WeatherFollow>()!.view);
        view.Transform.Position = new Vector3(-3, 2, 5);
        view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        run.Host.RunFrames(1);
        Assert.Equal(view.Transform.Position, root.Transform.Position);
        Assert.Equal(view.Transform.Rotation, root.Transform.Rotation);
    }

    [Fact]
    public void An_overlay_covers_the_whole_view_just_in_front_of_it()
    {
        SpriteRenderer sprite = null!;
        var (run, _, view) = Rig((s, root) =>
        {
            var o = s.CreateObject("Tint", root);
            sprite = o.AddComponent<SpriteRenderer>();
            o.AddComponent<ViewOverlay>().distance = 0.5f;
        });
        using var _ = run;
        run.Host.RunFrames(1);
        var centre = sprite.Transform.Position;
        Assert.Equal(0.5f, Vector3.Distance(view.Transform.Position, centre), 3);
        // The view's corners at that distance fall inside the sprite.
        var halfH = 0.5f * MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        // FieldOfView is the full vertical angle in degrees, so dividing by 360 instead of 180
        // gives half of it in radians. At 60 degrees, halfH is 0.5 * tan(30°) = 0.289, and the
        // sprite must be more than 0.577 high.
        Assert.True(sprite.Size.Y / 2 > halfH);
        Assert.True(sprite.Size.X / 2 > halfH * view.Aspect);
    }

    /// <summary>
    /// The camera is not turned and looks along -Z: the first sun is dead ahead, the second ahead
    /// but off the middle, the third behind.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, true)]
    [InlineData(0.2f, 0.1f, -1f, true)]
    [InlineData(0f, 0f, 1f, false)]
    public void The_flare_shows_only_while_the_sun_is_ahead(float x, float y, float z, bool shown)
    {
        SpriteRenderer glow = null!, ghost = null!;
        var (run, _, _) = Rig((s, root) =>
        {
            var flare = s.CreateObject("Flare", root).AddComponent<LensFlare>();
            flare.sunDirection = new Vector3(x, y, z);
            glow = s.CreateObject("Glow", flare.GameObject).AddComponent<SpriteRenderer>();
            ghost = s.CreateObject("Ghost", flare.GameObject).AddComponent<SpriteRenderer>();
            // The second value places a piece on the line through the middle of the view; 1 and -1
            // put the two on opposite sides, which the mirror check relies on.
            flare.pieces.Add((glow, 1f, 0.5f, Color.White, 0f));
            flare.pieces.Add((ghost, -1f, 0.1f, Color.White, 0f));
        });
        using var _ = run;
        run.Host.RunFrames(1);
        Assert.Equal(shown, glow.Color.A > 0.5f);
        if (!shown) Assert.Equal(0, ghost.Color.A);
        // The ghost mirrors the glow through the middle of the view.
        var g = glow.Transform.LocalPosition;
        var h = ghost.Transform.LocalPosition;
        Assert.Equal(-g.X, h.X, 4);
        Assert.Equal(-g.Y, h.Y, 4);
    }
}
