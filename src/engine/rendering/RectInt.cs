/*
 * Holds a whole-number rectangle, which ReadPixels measures in pixels from the bottom left.
 */
namespace Tern;

public readonly record struct RectInt(int X, int Y, int Width, int Height);
