/*
 * Checks that turning Multisampling off wins over quality level 2, which otherwise gives 4
 * samples, and leaves the known scene's colours unchanged. The sample count is read together with
 * the picture, after the frames that apply the settings.
 */
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class MultisamplingTests(DisplayFixture display)
{
    [Fact]
    public void Without_multisampling_the_highest_level_draws_single_sampled_and_the_same_picture()
    {
        var frame = display.Run(host =>
        {
            DisplayFixture.Load(host, "no-msaa", KnownFrame);
            host.Renderer.Multisampling = false;
            host.Renderer.QualityLevel = 2;
            host.RunFrames(2);
            return (image: host.Render.ReadPixels(), samples: host.Renderer.Samples);
        });
        Assert.Equal(1, frame.samples);
        AssertNear(Color.Blue, At(frame.image, 0.5f, 0.5f), where: "middle quad");
        AssertNear(Color.Red, At(frame.image, 0.05f, 0.05f), where: "top left");
    }
}
