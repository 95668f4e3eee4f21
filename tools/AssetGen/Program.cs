using AssetGen.Art;

// Usage: AssetGen <resources dir> [sounds] [ambience] [icons] [appicon] [pictures] [decals] [scopes] [glass] [range] [promo] [ads]
// With no names after the folder, everything is rebuilt. Fonts must already be in <resources>/Fonts.
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "resources");
var only = args.Skip(1).Select(a => a.ToLowerInvariant()).ToHashSet();
bool Wants(string part) => only.Count == 0 || only.Contains(part);

if (Wants("sounds")) Sounds.Build(outDir);
if (Wants("sounds") || Wants("ambience")) Ambience.Build(outDir);
if (Wants("icons")) Icons.Build(outDir);
if (Wants("icons") || Wants("effecticons")) EffectIcons.Build(outDir);
if (Wants("appicon")) AppIcon.Build(outDir);
if (Wants("pictures") || Wants("weather")) WeatherArt.Build(outDir);
if (Wants("pictures")) Backdrop.Build(outDir);
if (Wants("decals")) Decals.Build(outDir);
if (Wants("scopes")) Scopes.Build(outDir);
if (Wants("glass")) GlassPane.Build(outDir);
if (Wants("range")) Landscape.Build(outDir);
if (Wants("promo") || Wants("ads"))
{
    var type = new AssetGen.Art.Type(outDir);
    if (Wants("promo")) Promos.Build(outDir, type);
    if (Wants("ads")) Ads.Build(outDir, type);
}
Console.WriteLine($"assets written to {outDir}");
