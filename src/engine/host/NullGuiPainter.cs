/*
 * Discards GUI drawing through one shared, stateless instance, so GUI callbacks can run unchanged
 * on a backend that has no screen.
 */
using System.Numerics;

namespace Tern;

public sealed class NullGuiPainter : IGuiPainter
{
    public static readonly NullGuiPainter Instance = new();
    public void Rect(Vector2 position, Vector2 size, Color color) { }
    public void Text(string text, Vector2 position, float pixelHeight, Color color, string font = "Roboto-Regular") { }
    public void Picture(Texture texture, Vector2 position, Vector2 size, Color tint) { }
}
