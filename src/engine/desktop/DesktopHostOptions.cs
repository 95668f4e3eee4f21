namespace Tern;

/// <summary>How <see cref="DesktopHost.Create"/> opens its window and what it runs with.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>The window title; the application gives its name.</summary>
    public string Title { get; init; } = "";
    /// <summary>A PNG under the resources folder, without ".png", that the window manager shows for the window; none when null.</summary>
    public string? Icon { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The starting quality level, 0..2: anti-aliasing and texture filtering.</summary>
    public int Quality { get; init; } = 2;
    /// <summary>Steps every frame by this many seconds instead of the measured time, for scripted runs.</summary>
    public float? FixedFrameTime { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>The smallest window the user can drag the window to; below it no page has room for its controls.</summary>
    public int MinWidth { get; init; } = 480;
    public int MinHeight { get; init; } = 480;
    /// <summary>Starts in borderless full screen; F11 toggles.</summary>
    public bool FullScreen { get; init; }
    /// <summary>Opens the window hidden; everything still renders off-screen and reads back.</summary>
    public bool Hidden { get; init; }
    /// <summary>The resources folder; "resources" beside the program (or in the working folder) when null.</summary>
    public string? ResourcesRoot { get; init; }
    /// <summary>Where settings are kept; in memory when null.</summary>
    public string? SettingsPath { get; init; }
    public string? LogPath { get; init; }
    public bool LogToConsole { get; init; } = true;
    public int? Seed { get; init; }
}
