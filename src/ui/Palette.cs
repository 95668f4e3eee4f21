using Tern;

namespace Talvane;

/// <summary>The app's colours, shared by the pages and the overlays so they read as one game.</summary>
public static class Palette
{
    public static readonly Color Accent = Color.FromHex("#F2A33A");
    public static readonly Color OnAccent = Color.FromHex("#1A1208");
    public static readonly Color Panel = Color.FromHex("#1B232BE6");
    public static readonly Color PanelLight = Color.FromHex("#2C3845F0");
    public static readonly Color Card = Color.FromHex("#1E262EFA");
    public static readonly Color Button = Color.FromHex("#2C3845");
    public static readonly Color Text = Color.FromHex("#F4F1EA");
    public static readonly Color TextDim = Color.FromHex("#A9B4BE");
}
