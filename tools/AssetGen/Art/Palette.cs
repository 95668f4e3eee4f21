using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>The game's colours: dark tactical greys with a warm amber accent.</summary>
public static class Palette
{
    public static readonly Rgba Slate = Rgba.Hex(0x1C252D);
    public static readonly Rgba Charcoal = Rgba.Hex(0x0B0D10);
    public static readonly Rgba Steel = Rgba.Hex(0x8FA3B0);
    public static readonly Rgba Amber = Rgba.Hex(0xFFA629);
    public static readonly Rgba Orange = Rgba.Hex(0xFF6A1A);
}
