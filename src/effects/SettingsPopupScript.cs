/*
 * Turns presses on the popup's tiles into effects being applied or removed. Update polls the
 * clicked button's name, looks it up in a map built on the first relevant press, and runs the
 * action for that weather, sound or filter. Each action consumes the click, asks the effects
 * controller to apply or remove according to the recorded state, and only then flips the record,
 * updates the tile and reports the event. Status keys and button keys differ for weather, so the
 * two dictionaries must not be indexed with the same string blindly.
 */
using System.Reflection;
using Tern;

namespace Talvane;

/// <summary>
/// The settings popup: each of its toggles switches one weather effect, ambient sound or image
/// filter through the effects controller, shows the new state on its button and reports the press.
/// It is the only record of what is on; the record starts empty with the scene.
/// </summary>
public sealed class SettingsPopupScript : Popup
{
    public const string PopupName = "SettingsPopup";
    public const string ButtonPrefix = PopupName + "_";

    public static readonly string[] weatherNames = { "Rain", "Snow", "Sun", "Sand" };
    public static readonly string[] soundNames = { "Rain", "Night", "Sea", "River", "Horror", "Nature", "Wind", "Battle" };
    public static readonly string[] filterNames =
    {
        "Anaglyph3D", "BlackAndRed", "BlackAndWhite", "BleachBypass", "CircularBlur", "ColoredRays", "Colorization", "Dreamy",
        "Drunk", "DuoTone", "Emboss", "Headache", "Laplacian", "Lens", "LowResolution", "Negative", "NightVision",
        "NormalMapDistortion", "Posterization", "RadialBlur", "Ripple", "Scanner", "Shadows2D", "Sobel", "ThermalVision",
        "Waves", "Wiggle",
    };

    /// <summary>
    /// A filter's type is known only at run time, so the generic method is closed over it by
    /// reflection. The lookup is by name alone and finds public methods: an overload would make it
    /// ambiguous, and a non-public method would give null.
    /// </summary>
    private static readonly MethodInfo componentAction = typeof(SettingsPopupScript).GetMethod(nameof(generateComponentAction))!;

    /// <summary>
    /// Keyed "WeatherRain", "SoundRain" or plain "Sobel", so a weather and a sound of the same name
    /// keep separate states.
    /// </summary>
    private readonly Dictionary<string, bool> componentsStatus = new();
    /// <summary>
    /// Keyed by the tile's key: "Rain" for the weather, "SoundRain" for the sound, "Sobel" for a
    /// filter.
    /// </summary>
    private readonly Dictionary<string, ButtonScript> buttons = new();
    private Dictionary<string, Action>? actions;

    /// <summary>The HUD root, hidden while the popup is shown.</summary>
    public GameObject? ui;

    /// <summary>The filter kind behind each filter entry; an entry without one fails when pressed.</summary>
    public Dictionary<string, Type> filterKinds = new();

    public void addButton(string name, ButtonScript button) => buttons[name] = button;

    /// <summary>
    /// Asking also records: an unknown name is stored as off, which is what lets
    /// changeComponentStatus index it afterwards.
    /// </summary>
    public bool getComponentStatus(string componentName)
    {
        if (componentsStatus.TryGetValue(componentName, out var on)) return on;
        componentsStatus[componentName] = false;
        return false;
    }

    /// <summary>
    /// Throws KeyNotFoundException for a name that getComponentStatus has not seen yet.
    /// </summary>
    public void changeComponentStatus(string componentName) => componentsStatus[componentName] = !componentsStatus[componentName];

    /// <summary>The button registered under a key, if any.</summary>
    public ButtonScript? ButtonFor(string key) => buttons.GetValueOrDefault(key);

    /// <summary>
    /// For "Rain" the first press finds WeatherRain off and applies it, the second finds it on and
    /// removes it. The status key has the prefix, while the button is registered under the bare
    /// name.
    /// </summary>
    public void generateWeatherAction(string name)
    {
        Press();
        var key = "Weather" + name;
        var fx = Controller();
        if (getComponentStatus(key)) fx.removeWeatherEffect(name); else fx.applyWeatherEffect(name);
        Switched(key, name, "effect_weather_" + name);
    }

    public void generateSoundAction(string name)
    {
        Press();
        var key = "Sound" + name;
        var fx = Controller();
        if (getComponentStatus(key)) fx.removeSoundEffect(name); else fx.applySoundEffect(name);
        Switched(key, key, "effect_sound_" + name);
    }

    /// <summary>
    /// The type argument decides which filter is switched; the name only selects the status, the
    /// button and the event.
    /// </summary>
    public void generateComponentAction<T>(string name) where T : ImageFilter, new()
    {
        Press();
        var fx = Controller();
        if (getComponentStatus(name)) fx.removeCameraEffect<T>(); else fx.applyCameraEffect<T>();
        Switched(name, name, "effect_image_" + name);
    }

    protected override void OnEnable()
    {
        ui?.SetActive(false);
        NativeController.trackEvent("settings_open");
    }

    /// <summary>
    /// Brings the HUD back however the popup came to be hidden, not just by its close button.
    /// </summary>
    protected override void OnDisable() => ui?.SetActive(true);

    protected override void Update()
    {
        base.Update();
        if (!IsOpen) return;
        var down = InputManager.clickedButton;
        // Presses elsewhere are left for others to handle; only this popup's own names go on to
        // the map.
        if (down.Length == 0 || !down.StartsWith(ButtonPrefix, StringComparison.Ordinal)) return;
        actions ??= Actions();
        if (actions.TryGetValue(down, out var act)) act();
    }

    protected override void OnCloseButton()
    {
        Close();
        // OnDisable shows the HUD too; here it is certain to be back before the rating dialog is
        // asked for.
        ui?.SetActive(true);
        NativeController.trackEvent("settings_close");
        if (!RateUsUtil.isRatingDone()) RateUsUtil.showDialog();
    }

    private Dictionary<string, Action> Actions()
    {
        var map = new Dictionary<string, Action>();
        foreach (var n in weatherNames) map[ButtonPrefix + n] = () => generateWeatherAction(n);
        foreach (var n in soundNames) map[ButtonPrefix + "Sound" + n] = () => generateSoundAction(n);
        foreach (var n in filterNames)
        {
            var name = n;
            map[ButtonPrefix + name] = () =>
            {
                // The generic method, which normally consumes the click, is not reached here, so
                // Press runs before the throw; otherwise the click would stay set.
                if (!filterKinds.TryGetValue(name, out var kind))
                {
                    Press();
                    throw new InvalidOperationException($"no image filter kind for \"{name}\"");
                }
                // Invoke wraps a failure in TargetInvocationException. The inner exception is
                // rethrown with its own stack trace, so a failing filter looks the same to callers
                // as a failing weather or sound.
                try { componentAction.MakeGenericMethod(kind).Invoke(this, new object[] { name }); }
                catch (TargetInvocationException ex) when (ex.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
                }
            };
        }
        return map;
    }

    private static void Press()
    {
        // Clearing the name keeps the next Update from acting on the same click and switching the
        // effect straight back.
        InputManager.clickedButton = "";
        SoundEffects.playSound(SoundEffects.instance?.button1);
    }

    private static EffectsController Controller() =>
        EffectsController.instance ?? throw new InvalidOperationException("the scene has no effects controller");

    private void Switched(string statusKey, string buttonKey, string eventName)
    {
        // Flipped after the controller call, so an effect that throws leaves the record as it was.
        // The button then gets the new state; a key without a button is skipped, yet the event is
        // still sent.
        changeComponentStatus(statusKey);
        buttons.GetValueOrDefault(buttonKey)?.click(componentsStatus[statusKey]);
        NativeController.trackEvent(eventName);
    }
}
