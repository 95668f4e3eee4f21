using Tern;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class DemoEndToEndTests
{
    [Fact]
    public void TappingTheDemoButtonChangesItsColourInTheFrame()
    {
        using var run = new AppRun();
        var code = run.Run("""
            frames 5
            screenshot {dir}/before.png
            tap DemoButton
            frames 3
            screenshot {dir}/after.png
            quit
            """, "--scene", "demo");
        Assert.True(code == 0, run.Output);
        var before = Image.Load(run.Shot("before"));
        var after = Image.Load(run.Shot("after"));
        var (x, y) = ButtonPixel(before);
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.25f;
        Assert.True(Near(before.GetPixel(x, y), DemoScene.ButtonColor), $"before: {before.GetPixel(x, y)}");
        Assert.True(Near(after.GetPixel(x, y), DemoScene.ButtonPressedColor), $"after: {after.GetPixel(x, y)}");
        // The turning object moved between the two frames: the pictures differ above the button too.
        Assert.NotEqual(before.Data, after.Data);
    }

    /// <summary>The first pixel of the button's colour, searched in the lower middle where the button sits.</summary>
    private static (int, int) ButtonPixel(Image img)
    {
        for (var y = img.Height - 1; y > img.Height / 2; y -= 2)
            for (var x = img.Width / 4; x < img.Width * 3 / 4; x += 2)
            {
                var c = img.GetPixel(x, y);
                if (MathF.Abs(c.R - DemoScene.ButtonColor.R) + MathF.Abs(c.G - DemoScene.ButtonColor.G) + MathF.Abs(c.B - DemoScene.ButtonColor.B) < 0.1f)
                    return (x + 6, y - 6);
            }
        throw new Xunit.Sdk.XunitException("no button colour in the lower half of the frame");
    }
}
