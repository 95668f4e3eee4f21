using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tern;

/// <summary>
/// Integer and text values by key in one flat JSON object. Every change is written at once,
/// atomically (temporary file, then rename), so a crash leaves the old or the new file.
/// An unreadable file gives the defaults and is kept aside as NAME.bad (then NAME.1.bad ..., ten at most).
/// A value of the wrong kind (a text where a number belongs, null, a list, a number too large) gives
/// the default for that key alone, and the log says so once per key. The temporary files of writes
/// that a killed process left behind are removed at the next start.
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

    /// <summary>Why the file or a value in it could not be read, the first time; null while all was read.</summary>
    public string? ReadProblem { get; private set; }

    /// <summary>Raised when a value is found unreadable after the load, with the reason.</summary>
    public event Action<string>? ReadFailed;

    private readonly HashSet<string> dropped = new(StringComparer.Ordinal);

    private void Load(string path)
    {
        RemoveLeftovers(path);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            // Read key by key, so a key written twice (by hand) costs nothing but its first value.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (values.ContainsKey(p.Name)) log?.Warning($"settings: \"{p.Name}\" is in the file more than once; the last one is used");
                else order.Add(p.Name);
                values[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null : JsonNode.Parse(p.Value.GetRawText());
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or System.Text.DecoderFallbackException or IOException or ArgumentException)
        {
            values.Clear();
            order.Clear();
            var bad = KeepAside(path);
            log?.Warning($"settings file {path} is unreadable ({ex.Message}); starting from defaults, "
                + (bad != null ? $"the old file is kept as {bad}" : "and the old file stays where it is"));
            ReadProblem = "every setting is back to its default"
                + (bad != null ? $"; the old file is kept as {System.IO.Path.GetFileName(bad)}" : "");
        }
    }

    /// <summary>Temporary files of writes that a killed process left behind.</summary>
    private static void RemoveLeftovers(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, AtomicFile.TemporaryPattern(path)))
            {
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Says once per key that its value is not of the kind asked for; the caller then uses the default.</summary>
    private void Drop(string key, JsonNode? value, string kind, string usedInstead)
    {
        if (!dropped.Add(key)) return;
        var shown = value?.ToJsonString() ?? "null";
        if (shown.Length > 60) shown = shown[..57] + "...";
        log?.Warning($"settings: \"{key}\" holds {shown}, not {kind}; {usedInstead} is used instead");
        if (ReadProblem != null) return;
        ReadProblem = $"\"{key}\" held {(shown.Length > 24 ? shown[..21] + "..." : shown)}; it is back to {usedInstead}";
        ReadFailed?.Invoke(ReadProblem);
    }

    private const int KeptAside = 10;

    /// <summary>Moves an unreadable file to the first free NAME.bad, NAME.1.bad ... or over the oldest of them; null when it cannot be moved.</summary>
    private static string? KeepAside(string path)
    {
        var names = Enumerable.Range(0, KeptAside).Select(i => i == 0 ? path + ".bad" : $"{path}.{i}.bad").ToList();
        var target = names.FirstOrDefault(n => !File.Exists(n)) ?? names.MinBy(File.GetLastWriteTimeUtc)!;
        try
        {
            File.Move(path, target, overwrite: true);
            // The time it was kept, so the oldest is the next to go.
            File.SetLastWriteTimeUtc(target, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return target;
    }

    /// <summary>Raised after each write of the file.</summary>
    public event Action? Saved;
    /// <summary>Raised the first time the file cannot be written, with the reason.</summary>
    public event Action<string>? WriteFailed;
    private bool writeFailed;

    private int batchDepth;
    private bool batchDirty;

    /// <summary>
    /// Changes made until the scope is disposed go to the file in one write, so no file on disk
    /// ever holds some of them without the others.
    /// </summary>
    public IDisposable Batch()
    {
        lock (gate) batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        lock (gate)
        {
            if (--batchDepth > 0 || !batchDirty) return;
            batchDirty = false;
            Save();
        }
    }

    private sealed class BatchScope(SettingsStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            store.EndBatch();
        }
    }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v is JsonValue jv)
            {
                if (jv.TryGetValue<int>(out var i)) return i;
                if (jv.TryGetValue<double>(out var d) && double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
                // A hand-edited "5" is still a five.
                if (jv.TryGetValue<string>(out var text)
                    && int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
                    return parsed;
            }
            Drop(key, v, "a whole number within ±2147483647", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) return s;
            Drop(key, v, "a text", $"\"{defaultValue}\"");
            return defaultValue;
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
            dropped.Remove(key);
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
        if (batchDepth > 0) { batchDirty = true; return; }
        // A full or read-only disk must not break the caller: the value stays in memory and the next write tries again.
        try
        {
            Write();
            Saved?.Invoke();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Once("settings.write." + Path, $"warning: cannot write settings to {Path} ({ex.Message}); keeping them in memory");
            if (!writeFailed)
            {
                writeFailed = true;
                WriteFailed?.Invoke($"cannot write settings to {Path} ({ex.Message})");
            }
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
