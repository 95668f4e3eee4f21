namespace Talvane;

/// <summary>The names of the app's two scenes.</summary>
public static class GameSettings
{
    public const string mainMenuSceneName = "guns";
    public const string cameraSceneName = "camera";
}
