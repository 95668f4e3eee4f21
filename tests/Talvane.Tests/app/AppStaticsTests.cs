/*
 * Fills the app's static state by starting a chooser run and writing some fields by hand, then
 * checks what one AppStatics.Reset leaves behind. It belongs to the statics collection because
 * parallel tests would change the same fields.
 */
using Talvane.Tests.Guns;
using Tern;

namespace Talvane.Tests.App;

// The tests' own Guns folder would hide the catalogue otherwise.
using Guns = Talvane.Guns;

[Collection(TestScenes.Statics)]
public class AppStaticsTests
{
    [Fact]
    public void ResetPutsEveryNamedSingletonAndTheTouchStateBackAsAtAFreshStart()
    {
        using var run = new ChooserRun();
        var guns = Guns.instance;
        var manager = GameManager.instance;
        RateUsUtil.rateTitle = "changed";
        InputManager.clickedButton = "Guns_UseButton";
        InputManager.touches["Guns_UseButton"] = new InputTouch();
        // These show the run really set the singletons; otherwise the null checks after the reset
        // could pass without it doing anything.
        Assert.NotNull(MainMenuController.instance);
        Assert.NotNull(SoundEffects.instance);
        Assert.NotNull(NativeController.adsUtil);
        Assert.NotNull(InputManager.uiCamera);

        AppStatics.Reset();

        Assert.Null(MainMenuController.instance);
        Assert.Null(GameUIController.instance);
        Assert.Null(SoundEffects.instance);
        Assert.Null(NativeController.adsUtil);
        Assert.Null(InputManager.uiCamera);
        Assert.Equal("", InputManager.clickedButton);
        Assert.Empty(InputManager.touches);
        Assert.Equal("Rate Us", RateUsUtil.rateTitle);
        Assert.NotSame(guns, Guns.instance);
        Assert.NotSame(manager, GameManager.instance);
    }
}
