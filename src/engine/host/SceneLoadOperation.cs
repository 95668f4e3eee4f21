namespace Tern;

/// <summary>A scene load in progress; done once the new scene has replaced the old one.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, long readyAtFrame)
    {
        SceneName = sceneName;
        ReadyAtFrame = readyAtFrame;
    }

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.5f;
    internal long ReadyAtFrame { get; }
}
