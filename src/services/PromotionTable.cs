using System.Text.Json;
using Tern;

namespace Talvane;

/// <summary>
/// The promotion table, read from "Promo/promotions.json": [{"button": "More_X", "publisher": "" or
/// another publisher, "app": "x", "group": "snipers" or "moreGames", "title": ..., "picture": "Promo/X"}].
/// </summary>
public static class PromotionTable
{
    public const string Path = "Promo/promotions.json";

    /// <summary>The rows of the table; a missing or broken file gives none, a broken row is left out. Both are logged.</summary>
    public static List<PromotionRow> Load(ResourceLoader resources, HostLog? log = null, string path = Path)
    {
        log ??= AppServices.HasHost ? AppServices.Log : null;
        var rows = new List<PromotionRow>();
        var file = resources.FindFile(path);
        if (file == null)
        {
            log?.Warning($"no promotions: {path} is missing");
            return rows;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var row = new PromotionRow(Text(e, "button"), Text(e, "publisher"), Text(e, "app"), Text(e, "group"),
                    Text(e, "title"), Text(e, "picture"));
                if (!row.button.StartsWith("More_", StringComparison.Ordinal) || row.app.Length == 0)
                {
                    log?.Warning($"promotion {e.GetRawText()} needs a \"More_\" button and an app; skipped");
                    continue;
                }
                if (rows.Any(r => r.button == row.button))
                {
                    log?.Warning($"promotion button {row.button} is listed twice; the first row counts");
                    continue;
                }
                rows.Add(row);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"no promotions: {path} is unreadable ({ex.Message})");
            rows.Clear();
        }
        return rows;
    }

    private static string Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
