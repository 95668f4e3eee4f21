namespace Tern;

/// <summary>A recipe for a tree of objects, loaded by path and built into a scene.</summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject?, GameObject> build;

    public Template(string path, Func<Scene, GameObject?, GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    internal GameObject Build(Scene scene, GameObject? parent) => build(scene, parent);
}
