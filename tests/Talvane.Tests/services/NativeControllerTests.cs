/*
 * Checks that one services object survives a scene change and keeps its ads object. ServicesRun
 * builds the scenes, and the number of frames run before a second object appears decides whether
 * that object removes itself.
 */
namespace Talvane.Tests.Services;

[Collection(TestScenes.Statics)]
public class NativeControllerTests
{
    [Fact]
    public void A_second_services_object_removes_itself_and_the_first_ads_object_stays()
    {
        using var run = ServicesRun.Create(s => s.CreateObject("Services").AddComponent<NativeController>(), "guns");
        // This frame matters: the next test shows that two objects made before their first frame
        // both stay.
        run.Host.RunFrames(1);
        var first = run.Scene.Find("Services")!;
        var ads = NativeController.adsUtil;
        Assert.NotNull(ads);

        // Loading the scene again runs the build action again, which makes a second services
        // object beside the one that was kept.
        run.Host.Scenes.LoadNow("guns");
        run.Host.RunFrames(1);
        var services = run.Scene.Objects.Where(o => o.GetComponent<NativeController>() != null).ToList();
        Assert.Same(first, Assert.Single(services));
        Assert.Same(ads, NativeController.adsUtil);
    }

    [Fact]
    public void Two_services_objects_made_before_either_first_frame_both_stay()
    {
        using var run = ServicesRun.Create(s =>
        {
            s.CreateObject("ServicesA").AddComponent<NativeController>();
            s.CreateObject("ServicesB").AddComponent<NativeController>();
        });
        run.Host.RunFrames(2);
        Assert.NotNull(run.Scene.Find("ServicesA"));
        Assert.NotNull(run.Scene.Find("ServicesB"));
    }
}
