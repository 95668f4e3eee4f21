/*
 * Checks how the effects controller puts image filters on its cameras and takes them off, using
 * the real filter types in a small scene. Start builds that scene with a chosen number of cameras,
 * and the tests then look at the components on each camera or at the camera's own filter list.
 * Added filters are there at once, but removed ones leave only at the end of a frame, so a frame
 * must run before a removal is checked.
 */
using Tern;

namespace Talvane.Tests.Effects;

[Collection(TestScenes.Statics)]
public sealed class EffectsControllerFilterTests
{
    /// <summary>
    /// The controller and the cameras are made inside the scene callback and handed out through
    /// captured variables, so the callback must have run by the time Create returns.
    /// </summary>
    private static (TestScenes t, EffectsController fx, GameObject[] cams) Start(int cameras)
    {
        EffectsController? fx = null;
        var cams = new GameObject[cameras];
        var t = TestScenes.Create(s =>
        {
            for (var i = 0; i < cameras; i++)
            {
                cams[i] = s.CreateObject("Cam" + i);
                cams[i].AddComponent<Camera>();
            }
            fx = s.CreateObject("EffectsController").AddComponent<EffectsController>();
            fx.cameras = cams;
        });
        return (t, fx!, cams);
    }

    private static int Count<T>(GameObject o) where T : class => o.GetComponents<T>().Count();

    [Fact]
    public void TheLastControllerCreatedIsTheInstance()
    {
        var (t, first, _) = Start(1);
        Assert.Same(first, EffectsController.instance);
        var second = t.Scene.CreateObject("Another").AddComponent<EffectsController>();
        Assert.Same(second, EffectsController.instance);
    }

    [Fact]
    public void WithTwoCamerasAFilterGoesOnEachAndSwitchingOffTakesBoth()
    {
        var (t, fx, cams) = Start(2);
        fx.applyCameraEffect<NightVision>();
        t.Host.RunFrames(1);
        Assert.All(cams, c => Assert.Equal(1, Count<NightVision>(c)));

        fx.removeCameraEffect<NightVision>();
        t.Host.RunFrames(1);
        // Asking for the base type counts filters of every kind, so this also shows that nothing
        // else was left on the cameras.
        Assert.All(cams, c => Assert.Equal(0, Count<ImageFilter>(c)));
    }

    [Fact]
    public void ApplyingTwiceMakesTwoAndARemoveTakesOneAndOnlyOfItsKind()
    {
        // The list goes Sobel, Negative, Sobel, and one remove leaves Negative, Sobel: the
        // earliest Sobel goes, not the latest.
        var (t, fx, cams) = Start(2);
        fx.applyCameraEffect<Sobel>();
        fx.applyCameraEffect<Negative>();
        fx.applyCameraEffect<Sobel>();
        fx.removeCameraEffect<Sobel>();
        // Components leave at the end of the frame, as objects do.
        t.Host.RunFrames(1);
        Assert.All(cams, c => Assert.Equal(new[] { typeof(Negative), typeof(Sobel) }, c.GetComponent<Camera>()!.Filters.Select(f => f.GetType())));

        fx.removeCameraEffect<Sobel>();
        t.Host.RunFrames(1);
        // No Sobel is left and no Ripple was ever on, so both removes must pass without an error
        // and leave Negative alone.
        fx.removeCameraEffect<Sobel>();
        fx.removeCameraEffect<Ripple>();
        t.Host.RunFrames(1);
        Assert.All(cams, c => Assert.Equal(new[] { typeof(Negative) }, c.GetComponent<Camera>()!.Filters.Select(f => f.GetType())));
    }

    [Fact]
    public void FiltersChainInTheOrderTheyWereSwitchedOn()
    {
        var (_, fx, cams) = Start(1);
        fx.applyCameraEffect<ThermalVision>();
        fx.applyCameraEffect<Lens>();
        fx.applyCameraEffect<Scanner>();
        Assert.Equal(new[] { typeof(ThermalVision), typeof(Lens), typeof(Scanner) }, cams[0].GetComponent<Camera>()!.Filters.Select(f => f.GetType()));
    }

    [Fact]
    public void ANewSceneStartsWithNoFilterOn()
    {
        var (t, fx, cams) = Start(1);
        fx.applyCameraEffect<Dreamy>();
        t.Register("again", s =>
        {
            var cam = s.CreateObject("Cam0");
            cam.AddComponent<Camera>();
            s.CreateObject("EffectsController").AddComponent<EffectsController>().cameras = [cam];
        });
        // The new scene brings its own controller, which replaces the instance, and a fresh camera
        // under the old name that must not inherit the Dreamy filter.
        t.Host.Scenes.LoadNow("again");
        Assert.NotSame(fx, EffectsController.instance);
        Assert.Empty(t.Scene.Find("Cam0")!.GetComponents<ImageFilter>());
    }
}
