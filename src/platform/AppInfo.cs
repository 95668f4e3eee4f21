namespace Talvane;

/// <summary>What the platform knows of the app itself: its store identifier and its publisher.</summary>
public static class AppInfo
{
    public const string applicationId = "com.talvanegames.talvane";
    /// <summary>The publisher's developer id in the store; promoted apps are "com." + publisher + "." + app.</summary>
    public const string publisher = "talvanegames";
    public const string allAppsAddress = "https://play.google.com/store/apps/dev?id=" + publisher;
}
