using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tern;

/// <summary>
/// Integer and text values by key in one flat JSON object. Every change is written at once,
/// atomically (temporary file, then rename), so a crash leaves the old or the new file.
/// An unreadable file gives the defaults and is kept aside as NAME.bad.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly HostLog? log;
    private readonly object gate = new();

    public SettingsStore(string? path, HostLog? log = null)
    {
        Path = path;
        this.log = log;
        if (path != null) Load(path);
    }

    /// <summary>Null keeps the values in memory only.</summary>
    public string? Path { get; }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true });
            if (node is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (k, v) in obj)
            {
                values[k] = v?.DeepClone();
                order.Add(k);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or System.Text.DecoderFallbackException or IOException or ArgumentException)
        {
            values.Clear();
            order.Clear();
            var bad = path + ".bad";
            try { File.Move(path, bad, overwrite: true); } catch (IOException) { }
            log?.Warning($"settings file {path} is unreadable ({ex.Message}); starting from defaults, the old file is kept as {bad}");
        }
    }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v) || v is not JsonValue jv) return defaultValue;
            if (jv.TryGetValue<int>(out var i)) return i;
            if (jv.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            if (jv.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v) || v is not JsonValue jv) return defaultValue;
            return jv.TryGetValue<string>(out var s) ? s : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            order.Remove(key);
            Save();
        }
    }

    private void Set(string key, JsonNode? value)
    {
        lock (gate)
        {
            if (!values.ContainsKey(key)) order.Add(key);
            values[key] = value;
            Save();
        }
    }

    private static readonly JsonSerializerOptions writeOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private void Save()
    {
        if (Path == null) return;
        // A full or read-only disk must not break the caller: the value stays in memory and the next write tries again.
        try { Write(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Once("settings.write." + Path, $"warning: cannot write settings to {Path} ({ex.Message}); keeping them in memory");
        }
    }

    private void Write()
    {
        if (Path == null) return;
        var obj = new JsonObject();
        foreach (var k in order) obj[k] = values[k]?.DeepClone();
        var text = obj.ToJsonString(writeOptions);
        AtomicFile.Write(Path, System.Text.Encoding.UTF8.GetBytes(text));
    }
}
