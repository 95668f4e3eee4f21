using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>One of the publisher's games as the promotion tiles and ads show it.</summary>
public sealed record PromoApp(
    string Name,
    string Publisher,
    string Group,
    string FirstWord,
    string SecondWord,
    Rgba Accent,
    string Tagline,
    Action<Stage> Scene,
    float AdFocus = 0.66f)
{
    public string Title => $"{FirstWord} {SecondWord}";
    public string AppId => Name.ToLowerInvariant();
}
