using System.Text.Json;
using Tern;

namespace Talvane;

/// <summary>
/// The ad network: the publisher's own interstitials, listed in "Ads/ads.json" as
/// [{"app": ..., "storeId": "com.x.y", "picture": "Ads/Name"}]. The app starts it before the first
/// scene; the pictures load in the background and an ad is ready once one of them has loaded.
/// </summary>
public sealed class HouseAdNetwork
{
    public const string ListPath = "Ads/ads.json";

    private readonly EngineHost host;
    private readonly ResourceLoader resources;
    private readonly object gate = new();
    private readonly List<HouseAd> loaded = new();
    private int lastShown = -1;
    private InterstitialAd? showing;

    /// <param name="resources">where the list and pictures are; the host's resources when null</param>
    public HouseAdNetwork(EngineHost host, ResourceLoader? resources = null)
    {
        this.host = host;
        this.resources = resources ?? host.Resources;
    }

    /// <summary>The network the ads object asks; without one no ad is ever ready.</summary>
    public static HouseAdNetwork? Current { get; set; }

    /// <summary>Completes when every listed picture has loaded or failed.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>Creates the app's network and starts loading its pictures in the background.</summary>
    public static HouseAdNetwork Start(EngineHost host, string listPath = ListPath)
    {
        var network = new HouseAdNetwork(host);
        network.Loading = Task.Run(() => network.Load(listPath));
        Current = network;
        return network;
    }

    public IReadOnlyList<HouseAd> Ads
    {
        get { lock (gate) return loaded.ToList(); }
    }

    public bool IsShowing => showing != null && !showing.GameObject.IsDestroyed;

    public InterstitialAd? Showing => IsShowing ? showing : null;

    /// <summary>An ad can be shown now: a picture has loaded, none is on screen and a scene is running.</summary>
    public bool IsReady
    {
        get
        {
            lock (gate) if (loaded.Count == 0) return false;
            return !IsShowing && host.Scenes.Current != null;
        }
    }

    /// <summary>Reads the list and loads its pictures now; entries that fail are logged and left out.</summary>
    public void Load(string listPath = ListPath)
    {
        foreach (var (app, storeId, picture) in ReadList(listPath))
        {
            try
            {
                var texture = resources.LoadTexture(picture);
                lock (gate) loaded.Add(new HouseAd(app, storeId, texture));
            }
            catch (Exception ex)
            {
                host.Log.Warning($"house ad \"{app}\": picture {picture} did not load ({ex.Message})");
            }
        }
    }

    /// <summary>Covers the window with the next ad, in turn; false when none is ready.</summary>
    public bool Show()
    {
        if (!IsReady) return false;
        HouseAd ad;
        lock (gate)
        {
            // The first ad of a run is a random one, the later ones follow in turn.
            lastShown = lastShown < 0 ? host.Random.Next(loaded.Count) : (lastShown + 1) % loaded.Count;
            ad = loaded[lastShown];
        }
        showing = InterstitialAd.Create(host.Scenes.Current!, ad);
        return true;
    }

    private List<(string app, string storeId, string picture)> ReadList(string listPath)
    {
        var list = new List<(string, string, string)>();
        var file = resources.FindFile(listPath);
        if (file == null)
        {
            host.Log.Warning($"no house ads: {listPath} is missing");
            return list;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var app = Text(e, "app");
                var storeId = Text(e, "storeId");
                var picture = Text(e, "picture");
                if (app.Length == 0 || storeId.Length == 0 || picture.Length == 0)
                {
                    host.Log.Warning($"house ad entry {e.GetRawText()} lacks an app, storeId or picture; skipped");
                    continue;
                }
                list.Add((app, storeId, picture));
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"no house ads: {listPath} is unreadable ({ex.Message})");
        }
        return list;
    }

    private static string Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
