namespace AssetGen.Graphics;

/// <summary>Colour at a pixel centre (x, y in pixels, y down).</summary>
public delegate Rgba Paint(float x, float y);
