using Tern;

namespace Talvane;

/// <summary>Publishes the scene's controller of kind T; the latest one created wins.</summary>
public abstract class MenuController<T> : Component where T : MenuController<T>
{
    public static T? instance { get; private set; }

    protected override void OnCreate() => instance = GameObject.GetComponent<T>();

    /// <summary>A fresh start has no controller; see <see cref="AppStatics"/>.</summary>
    internal static void Reset() => instance = null;
}
