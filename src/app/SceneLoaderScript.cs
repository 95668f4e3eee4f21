using Tern;

namespace Talvane;

public static class SceneLoaderScript
{
    /// <summary>Starts loading a scene in the background; it replaces the current one when ready.</summary>
    public static SceneLoadOperation loadSceneAsync(string name) => AppServices.Host.Scenes.LoadAsync(name);
}
