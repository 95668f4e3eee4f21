using Tern;

namespace Talvane;

/// <summary>One interstitial of the house-ad network: the advertised app, its store id and its loaded picture.</summary>
public sealed record HouseAd(string App, string StoreId, Texture Picture);
