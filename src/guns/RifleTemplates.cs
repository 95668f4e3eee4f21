using Tern;

namespace Talvane;

/// <summary>
/// Serves "Guns/&lt;Name&gt;" templates: the rifle's first-person rig (<see cref="RifleRig"/>) around its
/// model, read from a model file Guns/&lt;Name&gt;.glb or .gltf when there is one, otherwise from the
/// rifle file Guns/&lt;Name&gt;.json. A faulty file fails with an <see cref="InvalidDataException"/>
/// that names it. <see cref="ModelTemplate"/> gives the model alone, as the chooser shows it.
/// </summary>
public static class RifleTemplates
{
    public const string Prefix = "Guns/";

    public static void Register(ResourceLoader loader) =>
        loader.RegisterTemplateFactory(Prefix, (path, l) => LoadModel(path, l) is { } model ? RifleRig.Template(model, path) : null);

    /// <summary>The plain model of "Guns/&lt;Name&gt;", without the rig.</summary>
    public static Template ModelTemplate(string path, ResourceLoader loader) =>
        LoadModel(path, loader)?.ToTemplate(path) ?? throw new ResourceNotFoundException(path);

    /// <summary>The model for a path, or null when the loader holds no file for it.</summary>
    public static RifleModel? LoadModel(string path, ResourceLoader loader)
    {
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var name = path[Prefix.Length..];
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\')) return null;
        if (loader.FindFile(path, ".glb", ".gltf") is { } model) return Checked(model, () => GltfModel.Load(model, name));
        if (loader.FindFile(path, ".json") is not { } file) return null;
        return Checked(file, () =>
        {
            var spec = RifleSpec.Load(file);
            if (spec.Name.Length > 0 && spec.Name != name)
                throw new InvalidDataException($"{file}: the file names the rifle \"{spec.Name}\", not \"{name}\"");
            return RifleBuilder.Build(spec, name);
        });
    }

    // Whatever goes wrong inside one file is that file's fault, so callers need to catch one kind only.
    private static RifleModel Checked(string file, Func<RifleModel> load)
    {
        try { return load(); }
        catch (InvalidDataException) { throw; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
    }
}
