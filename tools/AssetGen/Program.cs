using AssetGen.Art;

// Usage: AssetGen <resources dir> [sounds] [icons] [pictures] [promo] [ads]
// With no names after the folder, everything is rebuilt.
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "resources");
var only = args.Skip(1).Select(a => a.ToLowerInvariant()).ToHashSet();
bool Wants(string part) => only.Count == 0 || only.Contains(part);

if (Wants("sounds")) Sounds.Build(outDir);
if (Wants("icons")) Icons.Build(outDir);
if (Wants("pictures")) Backdrop.Build(outDir);
Console.WriteLine($"assets written to {outDir}");
