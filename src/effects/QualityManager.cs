using Tern;

namespace Talvane;

/// <summary>
/// The three quality modes and the one applied in this run. The saved mode lives in the settings
/// store, so the next start begins with what the last measurement chose. The modes differ only in
/// texture filtering; anti-aliasing is off in all of them.
/// </summary>
public static class QualityManager
{
    public enum QualityMode
    {
        NONE = 0,
        LOW = 1,
        NORMAL = 2,
        HIGH = 3,
    }

    public const string modeKey = "QualityManager_qualitymode";

    public static readonly QualityMode defaultMode = QualityMode.HIGH;

    public static QualityMode _currentMode = QualityMode.NONE;

    /// <summary>The saved mode, read from the store every time; writing applies nothing, it records and saves.</summary>
    public static QualityMode currentMode
    {
        get
        {
            var text = AppServices.Settings.GetString(modeKey, defaultMode.ToString());
            if (Enum.TryParse<QualityMode>(text, out var mode) && Enum.IsDefined(mode)) return mode;
            // A damaged or hand-edited file must not stop the scene.
            if (AppServices.HasHost) AppServices.Log.Once("settings.quality", $"warning: settings: \"{modeKey}\" holds \"{text}\", which is no quality mode; {defaultMode} is used instead");
            return defaultMode;
        }
        set
        {
            _currentMode = value;
            AppServices.Settings.SetString(modeKey, value.ToString());
        }
    }

    internal static void Reset() => _currentMode = QualityMode.NONE;

    public static void setQualitySettings()
    {
        NativeController.trackEvent("quality " + currentMode);
        setQualitySettings(currentMode);
    }

    public static void setQualitySettings(QualityMode mode)
    {
        if (mode == _currentMode) return;
        if (mode != QualityMode.NONE) Apply(AppServices.Host.Render, mode);
        currentMode = mode;
    }

    /// <summary>
    /// The back-end's texture filtering for a mode: LOW bilinear, NORMAL trilinear with anisotropy
    /// for the textures that ask for it, HIGH anisotropic on every texture. Never multisampled.
    /// </summary>
    public static void Apply(IRenderBackend render, QualityMode mode)
    {
        render.Multisampling = false;
        render.QualityLevel = mode switch
        {
            QualityMode.LOW => 0,
            QualityMode.NORMAL => 1,
            _ => 2,
        };
    }
}
