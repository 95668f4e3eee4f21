namespace Talvane;

/// <summary>
/// The app's static state: the named singletons, the touch events and the services' statics.
/// Reset puts all of it back as at a fresh start, as each test that builds the app's parts needs.
/// The stand-ins for the outside world (analytics sink, system opener, ad network, paths) are
/// not touched: whoever installs one removes it.
/// </summary>
internal static class AppStatics
{
    public static void Reset()
    {
        MenuController<MainMenuController>.Reset();
        MenuController<GameUIController>.Reset();
        SoundEffects.Reset();
        GameManager.Reset();
        Guns.Reset();
        NativeController.Reset();
        InputManager.Reset();
        RateUsUtil.Reset();
        PlayerScript.Reset();
        EffectsController.Reset();
        FPKit.SimulateTouchWithMouseListener = null;
    }
}
