/*
 * Tells Font.Draw which point of the text its x marks.
 */
namespace AssetGen.Graphics;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
