using Tern;

namespace Talvane;

/// <summary>
/// The templates that the effects controller builds from: "Sounds/" + name, an object that loops
/// the ambient clip "Sounds/Ambient/" + name while it exists, and "Weather/" + name (see
/// <see cref="WeatherTemplates"/>).
/// </summary>
public static class EffectTemplates
{
    public const string SoundPrefix = "Sounds/";
    public const string AmbientFolder = "Sounds/Ambient/";

    public static void Register(ResourceLoader loader)
    {
        RegisterSounds(loader);
        WeatherTemplates.Register(loader);
    }

    public static void RegisterSounds(ResourceLoader loader)
    {
        loader.RegisterTemplateFactory(SoundPrefix, (path, l) =>
        {
            var name = path[SoundPrefix.Length..];
            // Only a name with a loop of its own is an ambient sound; "Sounds/button1" stays a plain clip.
            if (name.Contains('/') || l.FindFile(AmbientFolder + name, ".ogg", ".wav") == null) return null;
            return new Template(path, (scene, parent) =>
            {
                var o = scene.CreateObject(name, parent);
                var sound = o.AddComponent<AmbientSound>();
                sound.clip = scene.Host.Resources.TryLoadClip(AmbientFolder + name, required: true);
                return o;
            });
        });
    }
}
