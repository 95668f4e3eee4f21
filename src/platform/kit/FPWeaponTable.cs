using System.Text.Json;
using Tern;

namespace Talvane;

/// <summary>
/// The handling of every rifle, read from "Guns/Weapons.json": an object keyed by rifle name.
/// A rifle missing from the file, or a file that cannot be read, gets the defaults (logged).
/// </summary>
public static class FPWeaponTable
{
    public const string Path = "Guns/Weapons";
    // Each scene with a rifle reads the table; a fault in it is said once a run.
    private const string OnceKey = "weapons.table";

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static Dictionary<string, FPWeaponSpec> Load(ResourceLoader resources, HostLog log)
    {
        var table = new Dictionary<string, FPWeaponSpec>();
        var file = resources.FindFile(Path, ".json");
        if (file == null)
        {
            log.Once(OnceKey, $"warning: {Path}.json is missing; every rifle handles alike");
            return table;
        }
        try
        {
            var rows = JsonSerializer.Deserialize<Dictionary<string, FPWeaponSpec>>(File.ReadAllText(file), options);
            foreach (var (name, spec) in rows ?? new())
                if (spec != null) table[name] = Sane(spec with { Name = name });
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            log.Once(OnceKey, $"error: {file} cannot be read ({ex.Message}); every rifle handles alike");
            table.Clear();
        }
        return table;
    }

    public static FPWeaponSpec For(IReadOnlyDictionary<string, FPWeaponSpec> table, string name) =>
        table.TryGetValue(name, out var s) ? s : new FPWeaponSpec { Name = name };

    // A hand-edited file must not give a rifle that never fires or reloads forever.
    private static FPWeaponSpec Sane(FPWeaponSpec s) => s with
    {
        Magazine = Math.Clamp(s.Magazine, 1, 200),
        Reserve = Math.Clamp(s.Reserve, 0, 10_000),
        FireInterval = Math.Clamp(Finite(s.FireInterval, 1.2f), 0.03f, 10f),
        ReloadTime = Math.Clamp(Finite(s.ReloadTime, 3f), 0.1f, 20f),
        Recoil = Math.Clamp(Finite(s.Recoil, 5f), 0f, 30f),
        ZoomFieldOfView = Math.Clamp(Finite(s.ZoomFieldOfView, 30f), 5f, 90f),
    };

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
